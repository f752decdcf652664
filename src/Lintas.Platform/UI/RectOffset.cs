namespace Lintas.Platform.UI;

/// <summary>Insets from the four edges of a rectangle (layout group padding), in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int left;
    public int right;
    public int top;
    public int bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
