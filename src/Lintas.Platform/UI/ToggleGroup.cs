using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Makes its toggles exclusive: at most one is on. Without <see cref="allowSwitchOff"/> one is always
/// on once the group starts (the first registered, when none was).
/// </summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();
    [NotCopied] internal bool switchingOff;

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off (raising their events when <paramref name="sendCallback"/>).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (toggle is null || !toggles.Contains(toggle)) { Log.Warn($"ToggleGroup.NotifyToggleOn on {name}: toggle is not in this group"); return; }
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (ReferenceEquals(t, toggle) || !t.isOn) continue;
            t.Set(false, sendCallback);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    internal bool AnyOtherOn(Toggle except)
    {
        for (int i = 0; i < toggles.Count; i++) if (!ReferenceEquals(toggles[i], except) && toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The toggles that are on (a new list).</summary>
    public List<Toggle> ActiveToggles()
    {
        var list = new List<Toggle>();
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) list.Add(toggles[i]);
        return list;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return toggles[i];
        return null;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        switchingOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++) toggles[i].Set(false, sendCallback);
        }
        finally { switchingOff = false; }
    }

    protected internal override void Start()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].isOn = true;
    }
}
