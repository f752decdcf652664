using Lintas.Platform.Audio;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>The click sound of a button: <see cref="sfxID"/> plays once per click while this component is enabled.</summary>
public sealed class UIButton : MonoBehaviour
{
    /// <summary>The sound every button of the game clicks with unless a scene chose another.</summary>
    public const string DefaultSound = "Button_OK";

    public Button? btn;
    public string sfxID = DefaultSound;

    protected override void Awake() => btn ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (btn) btn!.onClick.AddListener(Click);
    }

    protected override void OnDisable()
    {
        if (btn) btn!.onClick.RemoveListener(Click);
    }

    private void Click()
    {
        if (!string.IsNullOrEmpty(sfxID)) SoundLibrary.Current.Play(sfxID);
    }

    /// <summary>
    /// Gives every button under the scene's roots that has no click sound yet the default one; scenes call it
    /// once they are built, so no builder has to remember it.
    /// </summary>
    public static void AddToAll(Lintas.Platform.Scenes.Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            foreach (var b in root.GetComponentsInChildren<Button>(true))
                if (!b.GetComponent<UIButton>()) b.gameObject.AddComponent<UIButton>();
    }
}
