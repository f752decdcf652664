using Lintas.Platform.Scheduling;

namespace Lintas.Platform.Scenes;

/// <summary>
/// Progress of a scene load or unload. <see cref="progress"/> rises over several frames; a load holds at
/// 0.9 while <see cref="allowSceneActivation"/> is false. Yield it from a coroutine to wait for it.
/// </summary>
public class AsyncOperation : CustomYieldInstruction
{
    private bool allow = true;
    internal AsyncOperation() { }

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get => allow; set => allow = value; }
    public int priority { get; set; }
    public override bool keepWaiting => !isDone;
    /// <summary>Raised once, on the main thread, when the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        var c = completed;
        completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { Core.Log.Error($"scene operation completion handler failed: {e}"); }
    }
}
