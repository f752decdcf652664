namespace Lintas.Platform.Core;

/// <summary>
/// An engine subsystem driven by the loop (physics, rendering visibility, audio listeners). Systems run
/// in the order they were added.
/// </summary>
public interface ILoopSystem
{
    /// <summary>Called once per fixed step, after every FixedUpdate (physics steps and raises its callbacks here).</summary>
    void FixedStep(float dt) { }
    /// <summary>Called once per frame after LateUpdate, before drawing; <paramref name="interpolation"/> is the fraction of a fixed step since the last one.</summary>
    void LateFrame(float interpolation) { }
    /// <summary>Called at the very end of the frame, after deferred destroys.</summary>
    void EndFrame() { }
    /// <summary>The loop is being torn down.</summary>
    void Shutdown() { }
}
