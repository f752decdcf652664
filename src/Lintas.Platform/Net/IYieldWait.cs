namespace Lintas.Platform.Net;

/// <summary>
/// Something a coroutine can yield on: the runner checks <see cref="keepWaiting"/> once per frame
/// on the main thread and resumes the coroutine on the first frame it is false.
/// </summary>
public interface IYieldWait
{
    /// <summary>True while the coroutine must stay suspended.</summary>
    bool keepWaiting { get; }
}
