namespace Lintas.Platform.Animation;

/// <summary>
/// A call at a normalised time of a clip (0 = start, 1 = end): either a method by name on the behaviours
/// of the animator's object, or a delegate. It fires once each time playback reaches or passes its time,
/// in either direction.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, string? functionName, Action? callback)
    {
        this.normalizedTime = normalizedTime;
        this.functionName = functionName ?? "";
        this.callback = callback;
    }

    public float normalizedTime { get; }
    /// <summary>The method called on each behaviour of the animator's object that has it; "" for delegate events.</summary>
    public string functionName { get; }
    public AnimationEventArgument argument { get; internal init; }
    public string stringParameter { get; internal init; } = "";
    public int intParameter { get; internal init; }
    public float floatParameter { get; internal init; }
    /// <summary>The delegate of a delegate event; rebound on a copied animator when it targets the copied hierarchy.</summary>
    public Action? callback { get; private init; }

    internal AnimationEvent WithCallback(Action? cb) => new(normalizedTime, functionName, cb)
    {
        argument = argument, stringParameter = stringParameter, intParameter = intParameter, floatParameter = floatParameter,
    };
}
