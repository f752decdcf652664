namespace Lintas.Platform.Core;

/// <summary>
/// Frame and fixed-step time of the running loop. Inside FixedUpdate, <see cref="deltaTime"/> is the
/// fixed step and <see cref="time"/> the fixed-step clock, as the game expects.
/// </summary>
public static class Time
{
    private static EngineLoop L => EngineLoop.Current;

    public static float deltaTime => L.InFixedStep ? L.FixedDeltaTime : L.DeltaTime;
    public static float unscaledDeltaTime => L.UnscaledDeltaTime;
    public static float smoothDeltaTime => L.SmoothDeltaTime;
    public static float time => (float)(L.InFixedStep ? L.FixedTimeNow : L.TimeNow);
    public static double timeAsDouble => L.InFixedStep ? L.FixedTimeNow : L.TimeNow;
    public static float unscaledTime => (float)L.RealtimeNow;
    public static float realtimeSinceStartup => (float)L.RealtimeNow;
    public static float fixedTime => (float)L.FixedTimeNow;
    public static float fixedDeltaTime { get => L.FixedDeltaTime; set => L.FixedDeltaTime = value; }
    public static float fixedUnscaledDeltaTime => L.FixedDeltaTime;
    public static float timeScale { get => L.TimeScale; set => L.TimeScale = value; }
    public static float maximumDeltaTime { get => L.MaximumDeltaTime; set => L.MaximumDeltaTime = value; }
    public static int frameCount => L.FrameCount;
    public static bool inFixedTimeStep => L.InFixedStep;
    public static float timeSinceLevelLoad => (float)(L.TimeNow - L.LevelLoadTime);
}

/// <summary>Application-wide settings and notifications.</summary>
public static class Application
{
    private static EngineLoop L => EngineLoop.Current;

    /// <summary>Frame cap the window honours; -1 means the display's default (vsync).</summary>
    public static int targetFrameRate { get => L.TargetFrameRate; set => L.TargetFrameRate = value; }
    public static bool isPlaying => true;
    public static bool isFocused => L.IsFocused;
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "id.lintas.bus";
    public static string productName => "Lintas";
    public static string persistentDataPath { get; set; } = "";
    public static bool isMobilePlatform => false;
    public static bool runInBackground { get; set; } = true;
    /// <summary>True once <see cref="Quit"/> was called; the host closes the window at the end of the frame.</summary>
    public static bool QuitRequested => L.QuitRequested;
    public static void Quit() => L.QuitRequested = true;
    /// <summary>Opens an http or https address in the system browser; anything else is refused with a log line.</summary>
    public static void OpenURL(string url) => Services.DeviceServices.Browser.OpenUrl(url);
    /// <summary>Raised after the host reports a focus change; behaviours also get OnApplicationFocus.</summary>
    public static event Action<bool>? focusChanged;
    internal static void RaiseFocus(bool f) => focusChanged?.Invoke(f);
    internal static void ResetStatics() { focusChanged = null; version = "1.0.0"; persistentDataPath = ""; }
}
