using System.Collections;
using System.Globalization;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.World;

/// <summary>
/// The loading screen: when it first runs it loads <see cref="sceneName"/> additively and shows the
/// progress on the optional bar and percent label every frame until the load is done. It never unloads
/// anything itself; the town marker of the loaded world closes it (<see cref="Map"/>).
/// </summary>
public sealed class LoadingManager : MonoBehaviour
{
    public const string HomeScene = "Home";
    public const string StartKey = "START";

    /// <summary>The loading screen created last.</summary>
    public static LoadingManager? Instance;

    public string sceneName = "Essential";
    public Image? progressBar;
    public Text? progressValue;

    /// <summary>Set once the screen's unload has been asked for.</summary>
    [NotCopied] internal bool closeRequested;

    static LoadingManager() => EngineLoop.StaticsReset += () => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartCoroutine(LoadProcess());

    private IEnumerator LoadProcess()
    {
        var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        if (sceneName == HomeScene && SaveStore.Current is { } store && store.Exists(StartKey)) store.Delete(StartKey);
        if (op is null)
        {
            Log.Error($"LoadingManager: scene '{sceneName}' cannot be loaded");
            MessageToast.Show(string.Format(CultureInfo.InvariantCulture, UI.Captions.Get(UI.Caption.LoadFailed), sceneName));
            yield break;
        }
        while (!op.isDone)
        {
            ShowProgress(op.progress);
            yield return null;
        }
        ShowProgress(1f);
    }

    private void ShowProgress(float progress)
    {
        if (progressBar) progressBar!.fillAmount = progress;
        if (progressValue) progressValue!.text = FormatProgress(progress);
    }

    /// <summary>Progress 0..1 as the percent label shows it: "N2", culture-invariant (0.5 → "50.00").</summary>
    public static string FormatProgress(float progress) => (progress * 100f).ToString("N2", CultureInfo.InvariantCulture);
}
