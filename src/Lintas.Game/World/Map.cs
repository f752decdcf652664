using Lintas.Platform.Scenes;

namespace Lintas.Game.World;

/// <summary>Marker of a town or road scene: when it comes up it closes the loading screen, if one is showing.</summary>
public sealed class Map : MonoBehaviour
{
    protected override void OnEnable() => CloseLoadingScreen();

    /// <summary>Unloads "Loading" when its <see cref="LoadingManager"/> exists and is active; asks once per screen.</summary>
    public static void CloseLoadingScreen()
    {
        var lm = LoadingManager.Instance;
        if (!lm || !lm!.gameObject.activeInHierarchy || lm.closeRequested) return;
        lm.closeRequested = true;
        SceneManager.UnloadSceneAsync(MapManager.LoadingScene);
    }
}
