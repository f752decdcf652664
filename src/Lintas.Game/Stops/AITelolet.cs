using Lintas.Game.Core;
using Lintas.Platform.Audio;

namespace Lintas.Game.Stops;

/// <summary>
/// An AI bus that answers the player's telolet with one of its own a second later. Which event subscribes it
/// (<see cref="CanTelolet"/>) is scene data, for example the bus coming near the camera.
/// </summary>
public sealed class AITelolet : MonoBehaviour
{
    public const float AnswerDelay = 1f;

    public AudioSource? audio;
    /// <summary>Answer clips; the last one is never chosen.</summary>
    public string[] telolet = Array.Empty<string>();

    // The buses listening now, in the order they asked (a bus asking twice answers twice). One shared handler on
    // the player's telolet calls them, so a bus coming near and going away again changes a list, not the event's
    // delegate chain, and allocates nothing on the road.
    private static readonly List<AITelolet> listening = new(32);
    private static BusElementAssistant.OnFuelEmptyEventHandler? shared;
    private static bool subscribed;

    static AITelolet() => EngineLoop.StaticsReset += () => { listening.Clear(); subscribed = false; };

    protected override void Awake() => shared ??= AnswerAll;

    /// <summary>True adds this bus to the listeners of the player's telolet (once per call), false removes it once.</summary>
    public void CanTelolet(bool b)
    {
        if (!b) { listening.Remove(this); return; }
        listening.Add(this);
        // the player's bus clears its events with the statics; listen again after that
        if (subscribed) return;
        shared ??= AnswerAll;
        BusElementAssistant.OnTelolet -= shared;
        BusElementAssistant.OnTelolet += shared;
        subscribed = true;
    }

    private static void AnswerAll()
    {
        for (int i = 0; i < listening.Count; i++)
            if (listening[i]) listening[i].Telolet();
    }

    // a bus that goes back to the pool stops answering
    protected override void OnDisable() => CanTelolet(false);

    /// <summary>Starts one answer: a clip other than the last, a second from now.</summary>
    public void Telolet() => Invoke(nameof(Answer), AnswerDelay);

    private void Answer()
    {
        int last = telolet.Length - 1;
        if (last < 1 || !audio) return;
        audio!.clip = telolet[Random.Range(0, last)];
        audio.Play();
    }
}
