using Lintas.Platform.Core;

namespace Lintas.Platform.Scenes;

/// <summary>
/// Loads and unloads scenes built by registered builders. Loads complete over several frames in the
/// scene phase of the loop (after LateUpdate); objects of a new scene wake together when it activates.
/// Unknown names log a line and return null.
/// </summary>
public static class SceneManager
{
    private static SceneSet S => EngineLoop.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }

    public static int sceneCount => S.Loaded.Count;
    public static Scene GetSceneAt(int index) => S.Loaded[index];
    public static Scene GetActiveScene() => S.Active;
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);
    public static Scene? GetSceneByName(string name) => S.GetByName(name);
    public static Scene? GetSceneByBuildIndex(int index) => S.GetByIndex(index);
    public static bool IsLoading => S.IsBusy;

    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(sceneName, mode);

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = SceneRegistry.NameOf(buildIndex);
        if (name is null) { Log.Warn($"LoadSceneAsync: no scene has build index {buildIndex}"); return null; }
        return S.LoadAsync(name, mode);
    }

    /// <summary>Starts a load; it completes in the coming frames like <see cref="LoadSceneAsync(string, LoadSceneMode)"/>.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(sceneName, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode);

    public static AsyncOperation? UnloadSceneAsync(string sceneName)
    {
        var s = S.GetByName(sceneName);
        if (s is null) { Log.Warn($"UnloadSceneAsync: no loaded scene named '{sceneName}'"); return null; }
        return S.UnloadAsync(s);
    }

    public static AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        var s = S.GetByIndex(buildIndex);
        if (s is null) { Log.Warn($"UnloadSceneAsync: no loaded scene with build index {buildIndex}"); return null; }
        return S.UnloadAsync(s);
    }

    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.UnloadAsync(scene);
}
