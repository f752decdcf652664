namespace Lintas.Platform.Animation;

/// <summary>What a track writes on its target.</summary>
public enum AnimationTrackKind
{
    LocalPosition,
    /// <summary>Euler angles in degrees, interpolated per axis, so a key of 360 turns a full circle.</summary>
    LocalEulerAngles,
    /// <summary>Quaternion keys, slerped along the shorter arc.</summary>
    LocalRotation,
    LocalScale,
    /// <summary>The target's active flag; steps to each key's value at its time.</summary>
    Active,
    /// <summary>A float handed to a setter (an image's fill amount, a material's offset).</summary>
    Float,
    /// <summary>A colour-like float4 handed to a setter.</summary>
    Color,
}
