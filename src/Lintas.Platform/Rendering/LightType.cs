namespace Lintas.Platform.Rendering;

/// <summary>Kinds of light the lit shader understands.</summary>
public enum LightType { Directional, Point, Spot }
