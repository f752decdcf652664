namespace Lintas.Platform.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Draws <see cref="RenderSettings.skybox"/> (or the background colour when there is none).</summary>
    Skybox,
    /// <summary>Fills with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colour of cameras drawn before and clears only depth (overlays, cabin mirrors).</summary>
    Depth,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
