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

    private BusElementAssistant.OnFuelEmptyEventHandler? answer;

    protected override void Awake() => answer = Telolet;

    /// <summary>True adds this bus to the listeners of the player's telolet (once per call), false removes it once.</summary>
    public void CanTelolet(bool b)
    {
        answer ??= Telolet;
        if (b) BusElementAssistant.OnTelolet += answer;
        else BusElementAssistant.OnTelolet -= answer;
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
