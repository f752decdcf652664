namespace Lintas.Platform.UI;

/// <summary>
/// A source of layout sizes in canvas units; a negative value means "no opinion". Among the sources
/// on one object the highest <see cref="layoutPriority"/> with an opinion wins, ties take the largest.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
