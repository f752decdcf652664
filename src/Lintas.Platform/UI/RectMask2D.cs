using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>Clips drawing and pointer hits of everything below to this object's rectangle (scroll viewports).</summary>
public sealed class RectMask2D : Behaviour
{
}
