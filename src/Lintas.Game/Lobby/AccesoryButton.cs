using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>One item button of a garage list: its parts, filled when the list is built.</summary>
public sealed class AccesoryButton : MonoBehaviour
{
    public Button? btn;
    public Text? label;
    public Image? img;
    public OutlineElement? outlineElement;
    /// <summary>The lock badge, hidden once the item is free or bought.</summary>
    public GameObject? lockGO;
    /// <summary>The 3-D preview holder of a bumper button.</summary>
    public MeshFilter? meshFilter;
}
