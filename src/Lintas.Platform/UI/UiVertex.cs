namespace Lintas.Platform.UI;

/// <summary>One corner of a UI triangle: window pixels (y down) and normalised texture coordinates (v down).</summary>
public struct UiVertex
{
    public UiVertex(Vector2 position, Vector2 uv) { this.position = position; this.uv = uv; }
    public Vector2 position;
    public Vector2 uv;
}
