using Lintas.Platform.Core;

namespace Lintas.Platform.Net;

/// <summary>
/// Handle returned by <see cref="WebRequest.SendWebRequest"/>. Poll <see cref="isDone"/> in Update,
/// yield it from a coroutine (<see cref="IYieldWait"/>), or listen to <see cref="completed"/>.
/// State changes only on the main thread, inside <see cref="MainThreadDispatcher.Drain"/>.
/// </summary>
public sealed class WebRequestAsyncOperation : IYieldWait
{
    private Action<WebRequestAsyncOperation>? completedHandlers;

    internal WebRequestAsyncOperation(WebRequest request) { webRequest = request; }

    /// <summary>The request this operation belongs to.</summary>
    public WebRequest webRequest { get; }

    /// <summary>True from the frame the result is delivered on.</summary>
    public bool isDone { get; private set; }

    /// <inheritdoc />
    public bool keepWaiting => !isDone;

    /// <summary>Download progress 0..1; 1 only once <see cref="isDone"/>.</summary>
    public float progress => isDone ? 1f : MathF.Min(webRequest.downloadProgress, 0.99f);

    /// <summary>
    /// Raised once on the main thread when the request completes, after the result fields are set.
    /// A handler added after completion runs at once, so late subscribers are never left waiting.
    /// </summary>
    public event Action<WebRequestAsyncOperation> completed
    {
        add
        {
            if (value == null) return;
            if (isDone) Invoke(value);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
            Invoke((Action<WebRequestAsyncOperation>)handler);
    }

    private void Invoke(Action<WebRequestAsyncOperation> handler)
    {
        try { handler(this); }
        catch (Exception ex)
        {
            Log.Error($"Web request completion handler failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
