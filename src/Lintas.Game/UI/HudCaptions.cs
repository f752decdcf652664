namespace Lintas.Game.UI;

/// <summary>
/// The HUD's own sentences in English (0) and Indonesian (1); <see cref="Language"/> picks the column. Texts
/// with "{0}" take a place name.
/// </summary>
public static class HudCaptions
{
    public const int PickUp = 0, TakeTo = 1, OpenDoorStop = 2, OpenDoorTerminal = 3, CloseDoor = 4, FollowRoad = 5, Settings = 6;

    private static readonly string[][] Table =
    [
        ["Pick up passengers at {0}", "Jemput penumpang di {0}"],
        ["Take them to {0}", "Antar ke {0}"],
        ["Open the door [O] so passengers can board", "Buka pintu [O] agar penumpang naik"],
        ["Open the door [O] to finish the trip", "Buka pintu [O] untuk menyelesaikan perjalanan"],
        ["Close the door [O] and drive on", "Tutup pintu [O] lalu lanjutkan"],
        ["Follow the road to the next terminal", "Ikuti jalan ke terminal berikutnya"],
        ["Settings", "Setelan"],
    ];

    /// <summary>0 English, 1 Indonesian (the HUD speaks Indonesian until the language setting arrives).</summary>
    public static int Language { get; set; } = 1;

    public static string Get(int id) => (uint)id < (uint)Table.Length ? Table[id][Language == 0 ? 0 : 1] : "";

    /// <summary>The text with the place name put in.</summary>
    public static string Get(int id, string place) => Get(id).Replace("{0}", place, StringComparison.Ordinal);
}
