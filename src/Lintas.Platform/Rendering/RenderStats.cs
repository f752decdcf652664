namespace Lintas.Platform.Rendering;

/// <summary>Counters of the last built frame (benchmarks, the F3 overlay).</summary>
public struct RenderStats
{
    /// <summary>Draw calls issued: one per drawn item, plus one per sky dome.</summary>
    public int DrawCalls;
    public int Triangles;
    public int Cameras;
    /// <summary>Renderers drawn by at least one camera (particle systems included).</summary>
    public int VisibleRenderers;
    /// <summary>Active renderers considered.</summary>
    public int Renderers;
    /// <summary>Items drawn into the sun's shadow map and their triangles (not in <see cref="DrawCalls"/> and <see cref="Triangles"/>).</summary>
    public int ShadowDrawCalls, ShadowTriangles;
}
