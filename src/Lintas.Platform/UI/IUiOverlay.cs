namespace Lintas.Platform.UI;

/// <summary>A component that draws over its object's children (a button's key label, a text field's caret).</summary>
internal interface IUiOverlay
{
    void PaintOverlay(IUiPainter painter, float alpha);
}
