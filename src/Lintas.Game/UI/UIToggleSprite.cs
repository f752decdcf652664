using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>A button whose picture steps through <see cref="sprites"/> on each click (two-state icons such as the strobe's).</summary>
public sealed class UIToggleSprite : MonoBehaviour
{
    public Image? img;
    public Button? btn;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public int index;
    public bool canToggle = true;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        btn ??= GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        if (btn) btn!.onClick.AddListener(OnClick);
    }

    protected override void OnDisable()
    {
        if (btn) btn!.onClick.RemoveAllListeners();
    }

    private void OnClick()
    {
        if (canToggle) Toggle();
    }

    /// <summary>Shows the next picture.</summary>
    public void Toggle()
    {
        if (sprites.Length == 0) return;
        index = (index + 1) % sprites.Length;
        if (img) img!.sprite = sprites[index];
    }
}
