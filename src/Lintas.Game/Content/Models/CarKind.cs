namespace Lintas.Game.Content.Models;

/// <summary>The kinds of small vehicle <see cref="CarModels"/> builds.</summary>
public enum CarKind
{
    Hatchback,
    Sedan,
    Mpv,
    Pickup,
    /// <summary>A small shared minibus with a sliding side door, painted in a bright route colour.</summary>
    Angkot,
    /// <summary>A white sedan with blue side bands and a roof light bar; no insignia.</summary>
    Police,
}
