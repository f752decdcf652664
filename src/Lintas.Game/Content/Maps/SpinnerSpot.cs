namespace Lintas.Game.Content.Maps;

/// <summary>What turns on a spinner: a roof turbine ventilator or a farmer's bird-scaring pinwheel (kincir).</summary>
public enum SpinnerKind { Turbine, Kincir }

/// <summary>
/// Where a spinner of the scenery stands: <see cref="Rotation"/> turns the spinner's local z onto the axis it spins
/// about (up for a turbine, level for a kincir).
/// </summary>
public readonly record struct SpinnerSpot(SpinnerKind Kind, Vector3 Position, Quaternion Rotation);
