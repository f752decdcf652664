namespace Lintas.Game.Content.Models;

/// <summary>One band of side windows: the deck floor, the glass bottom and the glass top (metres above ground).</summary>
internal readonly record struct WindowRow(float Floor, float GlassBottom, float GlassTop);

/// <summary>Dimensions of a bus body; every bus kind is one of these fed to <see cref="BusBodyBuilder"/>.</summary>
internal sealed class BusLayout
{
    public required string Kind { get; init; }
    public float Length { get; init; } = 12f;
    public float Width { get; init; } = 2.5f;
    /// <summary>Top of the body shell; the AC pod sits above it.</summary>
    public float Roof { get; init; } = 3.45f;
    public float Bottom { get; init; } = 0.38f;
    public required float[] Axles { get; init; }
    /// <summary>Per axle: twin tyres.</summary>
    public required bool[] Dual { get; init; }
    public float WheelRadius { get; init; } = 0.52f;
    public float ArchTop { get; init; } = 1.12f;
    public float ArchHalf { get; init; } = 0.68f;
    /// <summary>How far the windscreen top is set back from the front face.</summary>
    public float Rake { get; init; } = 0.3f;
    /// <summary>Windscreen bottom and the floor of the driver's and door zone.</summary>
    public float DashY { get; init; } = 1.3f;
    /// <summary>Length of the driver's and door zone behind the front face.</summary>
    public float FrontZone { get; init; } = 1.5f;
    public required WindowRow[] Rows { get; init; }
    /// <summary>Window row whose floor carries the passenger seats.</summary>
    public int SeatDeck { get; init; }
    public int SeatRows { get; init; } = 10;
    public float SeatPitch { get; init; } = 0.86f;
    public float DoorWidth { get; init; } = 0.95f;
    public int PanesPerSide { get; init; } = 6;
    public float PodLength { get; init; } = 3.6f;
    public float PodHeight { get; init; } = 0.22f;
    public float PodZ { get; init; }
    public float LetterHeight { get; init; } = LiveryGenerator.DefaultLetterHeight;

    public float HalfWidth => Width * 0.5f;
    public float Front => Length * 0.5f;
    public float Rear => -Length * 0.5f;
    public float FrontZoneBack => Front - FrontZone;
    public float DoorFront => Front - 0.18f;
    public float DoorBack => DoorFront - DoorWidth;
    public float DriverSeatZ => Front - 1.05f;

    /// <summary>z of the front face at height <paramref name="y"/>: vertical below the windscreen, raked above.</summary>
    public float FrontAt(float y) => Front - Rake * Math.Clamp((y - DashY) / (Roof - DashY), 0f, 1f);

    /// <summary>Livery height fraction of <paramref name="y"/>: 0 at the skirt, 1 at the roof.</summary>
    public float HeightFraction(float y) => Math.Clamp((y - Bottom) / (Roof - Bottom), 0f, 1f);
}
