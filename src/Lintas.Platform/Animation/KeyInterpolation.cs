namespace Lintas.Platform.Animation;

/// <summary>How a track moves between two keys. Active-flag tracks always step.</summary>
public enum KeyInterpolation
{
    /// <summary>Constant rate from one key to the next.</summary>
    Linear,
    /// <summary>Eases out of one key and into the next (smooth-step), for doors and barriers that settle.</summary>
    SmoothStep,
}
