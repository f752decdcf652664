using System.Globalization;
using Lintas.Game.Core;
using Lintas.Game.Stops;

namespace Lintas.Game.UI;

/// <summary>
/// A place the HUD's objective line can send the player to: a bus stop or a terminal, with the name the
/// player reads. Enabled targets are listed in <see cref="Active"/> (towns stream them in and out).
/// </summary>
public sealed class ObjectiveTarget : MonoBehaviour
{
    public enum Kind { BusStop, Terminal }

    /// <summary>The targets of the loaded towns, in no order. Main thread only.</summary>
    public static readonly List<ObjectiveTarget> Active = new();

    public Kind kind;
    /// <summary>The name as the player reads it ("Halte Pasar Senen", "Terminal Harjamukti").</summary>
    public string displayName = "";

    [NotCopied] private TerminalBehaviour? terminal;
    [NotCopied] private bool looked;

    static ObjectiveTarget() => EngineLoop.StaticsReset += () => Active.Clear();

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    /// <summary>A terminal refuses the stop where the running trip began, until the bus has gone far enough.</summary>
    public bool Accepts
    {
        get
        {
            if (kind != Kind.Terminal) return true;
            if (!looked) { terminal = GetComponentInChildren<TerminalBehaviour>(); looked = true; }
            return !terminal || !terminal!.RefusesStop;
        }
    }

    /// <summary>"TERMINAL PULO GEBANG" becomes "Terminal Pulo Gebang"; a blank name becomes the kind's word.</summary>
    public static string ReadableName(string label, Kind kind)
    {
        if (string.IsNullOrWhiteSpace(label)) return kind == Kind.Terminal ? "Terminal" : "Halte";
        bool shouting = label.ToUpperInvariant() == label;
        return shouting ? CultureInfo.InvariantCulture.TextInfo.ToTitleCase(label.ToLowerInvariant()) : label;
    }
}
