namespace Lintas.Platform.Core;

/// <summary>Game random (placeholder until the engine core lands).</summary>
public static class Random
{
}
