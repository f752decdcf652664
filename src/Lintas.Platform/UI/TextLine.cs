namespace Lintas.Platform.UI;

/// <summary>One laid-out line: a slice of the source string, its width and where it starts (pixels, y down, top of the line box).</summary>
public struct TextLine
{
    public int start;
    public int length;
    public float width;
    public float x;
    public float y;
}
