namespace Lintas.Game.Content.Models;

/// <summary>
/// The buses: the player's high-decker (SHD) and double-decker (SDD) on one three-axle chassis,
/// and a two-axle bus for AI traffic. Models face +Z, stand on y = 0, in metres; the passenger
/// door is on the left (kerb side, traffic keeps left) and the driver sits on the right.
/// Meshes are built once per kind and shared; liveries, rims and bumpers are chosen per instance.
/// </summary>
public static class BusModels
{
    /// <summary>Nodes every bus model has (besides "Body", "Glass", "Wheels" and the wheels themselves).</summary>
    public static readonly IReadOnlyList<string> AnchorNames =
    [
        "Door", "StairPoints", "DriverSeat", "Seats", "Headlight_L", "Headlight_R", "Taillight_L", "Taillight_R",
        "Sein_FL", "Sein_FR", "Sein_RL", "Sein_RR", "Wiper_L", "Wiper_R", "Mirror_L", "Mirror_R",
        "BumperFront", "BumperRear", "StrobeRig", "Driver", "CabinCamera", "DoorCamera", "Exhaust",
    ];

    internal static readonly BusLayout ShdLayout = new()
    {
        Kind = "SHD",
        Length = 12f,
        Width = 2.5f,
        Roof = 3.45f,
        Axles = [3.35f, -2.75f, -4.1f],
        Dual = [false, true, true],
        DashY = 1.3f,
        Rows = [new WindowRow(1.72f, 2.2f, 3.12f)],
        PanesPerSide = 6,
        PodZ = 0.4f,
        LetterHeight = 0.5f,
    };

    internal static readonly BusLayout SddLayout = new()
    {
        Kind = "SDD",
        Length = 12.5f,
        Width = 2.5f,
        Roof = 3.98f,
        Axles = [3.5f, -2.85f, -4.2f],
        Dual = [false, true, true],
        DashY = 1.2f,
        Rake = 0.22f,
        Rows = [new WindowRow(1.2f, 1.42f, 2.28f), new WindowRow(2.72f, 2.95f, 3.72f)],
        SeatDeck = 1,
        PanesPerSide = 5,
        PodHeight = 0.12f,
        PodLength = 3f,
        PodZ = -1f,
        LetterHeight = 0.6f,
    };

    internal static readonly BusLayout AiLayout = new()
    {
        Kind = "AiBus",
        Length = 9.2f,
        Width = 2.4f,
        Roof = 3.05f,
        Bottom = 0.32f,
        WheelRadius = 0.47f,
        ArchTop = 1.02f,
        ArchHalf = 0.62f,
        Axles = [2.55f, -2.35f],
        Dual = [false, true],
        DashY = 1.05f,
        Rake = 0.12f,
        FrontZone = 1.35f,
        Rows = [new WindowRow(1.05f, 1.5f, 2.72f)],
        SeatRows = 8,
        SeatPitch = 0.78f,
        PanesPerSide = 5,
        PodLength = 2.4f,
        PodHeight = 0.18f,
        PodZ = -0.5f,
        LetterHeight = 0.35f,
    };

    /// <summary>
    /// The single-deck high-decker coach, about 12 x 2.5 x 3.6 m: livery <paramref name="livery"/>
    /// (see <see cref="LiveryGenerator"/>), rim design 0..5, bumper designs 0..2.
    /// </summary>
    public static ModelParts Shd(int livery = 0, int rimDesign = 0, int frontBumper = 0, int rearBumper = 0) =>
        BusBodyBuilder.Build(ShdLayout, livery, rimDesign, frontBumper, rearBumper);

    /// <summary>The double-decker, about 12.5 x 2.5 x 4.1 m, 40 seats on the upper deck.</summary>
    public static ModelParts Sdd(int livery = 0, int rimDesign = 0, int frontBumper = 0, int rearBumper = 0) =>
        BusBodyBuilder.Build(SddLayout, livery, rimDesign, frontBumper, rearBumper);

    /// <summary>A 9 m two-axle intercity bus for traffic, about 9.2 x 2.4 x 3.2 m, with the same anchors as the player's buses.</summary>
    public static ModelParts AiBus(int livery = 0) => BusBodyBuilder.Build(AiLayout, livery, 1, 1, 1);
}
