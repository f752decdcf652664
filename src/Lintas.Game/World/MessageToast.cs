using Lintas.Platform.UI;

namespace Lintas.Game.World;

/// <summary>
/// A small notice on a canvas that tells the player about problems they should know of (a town that
/// could not be loaded). Messages shown while no toast is on screen wait and appear on the next one
/// that comes up; each stays <see cref="seconds"/> seconds, one after the other.
/// </summary>
public sealed class MessageToast : MonoBehaviour
{
    public const int MaxWaiting = 8;

    public GameObject? panel;
    public Text? label;
    public float seconds = 6f;

    private static readonly Queue<string> waiting = new();
    private static MessageToast? current;

    [NotCopied] private float shownFor;
    [NotCopied] private bool showing;

    static MessageToast() => EngineLoop.StaticsReset += () => { waiting.Clear(); current = null; };

    /// <summary>Messages not yet shown, oldest first.</summary>
    public static IReadOnlyCollection<string> Waiting => waiting;

    /// <summary>The text on screen now, or null.</summary>
    public string? ShownText => showing ? label?.text : null;

    /// <summary>Queues a message for the player; the oldest is dropped past <see cref="MaxWaiting"/>.</summary>
    public static void Show(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (waiting.Count >= MaxWaiting) waiting.Dequeue();
        waiting.Enqueue(text);
        if (current && current!.isActiveAndEnabled && !current.showing) current.Next();
    }

    protected override void OnEnable()
    {
        current = this;
        showing = false;
        if (panel) panel!.SetActive(false);
        Next();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void Update()
    {
        if (!showing) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= seconds) Next();
    }

    private void Next()
    {
        if (waiting.Count == 0)
        {
            showing = false;
            if (panel) panel!.SetActive(false);
            return;
        }
        showing = true;
        shownFor = 0f;
        if (label) label!.text = waiting.Dequeue();
        else waiting.Dequeue();
        if (panel) panel!.SetActive(true);
    }
}
