using Lintas.Platform.Scenes;

namespace Lintas.Game.World;

/// <summary>Plain scene changes for buttons: replace every loaded scene, or quit.</summary>
public sealed class SceneNavigation : MonoBehaviour
{
    /// <summary>Loads <paramref name="name"/> in single mode over the coming frames; an unknown name logs and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name) || !SceneRegistry.Contains(name)) { Log.Warn($"SceneNavigation: no scene named '{name}'"); return; }
        SceneManager.LoadScene(name, LoadSceneMode.Single);
    }

    public void Quit() => Application.Quit();
}
