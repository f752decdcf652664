namespace Lintas.Platform.UI;

/// <summary>Where text (or a layout group's children) sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text weight and slant; the desktop font has a regular and a bold face (italic draws upright).</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Whether text breaks into lines at the rectangle's width or runs past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Whether lines below the rectangle are dropped or drawn past it.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Extra drawing around text for legibility over the road.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>Fractions of an anchor along each axis.</summary>
public static class TextAnchorExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float HorizontalFraction(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower (measured downward from the top).</summary>
    public static float VerticalFractionFromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}
