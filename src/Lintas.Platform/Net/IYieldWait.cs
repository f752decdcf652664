namespace Lintas.Platform.Net;

/// <summary>Anything a coroutine can yield to wait on: it resumes once <see cref="keepWaiting"/> is false.</summary>
public interface IYieldWait
{
    bool keepWaiting { get; }
}
