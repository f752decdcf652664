using Lintas.Platform.Core;
using Lintas.Platform.Events;

namespace Lintas.Platform.UI;

/// <summary>
/// An on/off switch. A click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>;
/// <see cref="graphic"/> (the check mark) shows only while on. In a <see cref="ToggleGroup"/> turning
/// one on turns the others off, and the last one on cannot be switched off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupV;
    private Graphic? graphicV;

    public SceneEvent<bool> onValueChanged { get; set; } = new();

    public Graphic? graphic { get => graphicV; set { graphicV = value; UpdateGraphic(); } }

    public ToggleGroup? group
    {
        get => groupV;
        set
        {
            if (ReferenceEquals(groupV, value)) return;
            groupV?.Unregister(this);
            groupV = value;
            if (isActiveAndEnabled && value is not null)
            {
                value.Register(this);
                if (on) value.NotifyToggleOn(this, true);
            }
        }
    }

    public bool isOn { get => on; set => Set(value, true); }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/> (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (on == value) return;
        var g = groupV is not null && groupV.isActiveAndEnabled && isActiveAndEnabled ? groupV : null;
        if (!value && g is not null && !g.allowSwitchOff && !g.switchingOff && !g.AnyOtherOn(this)) return;
        on = value;
        UpdateGraphic();
        if (value && g is not null) g.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !on;
    }

    internal override void EngineActivate()
    {
        base.EngineActivate();
        if (groupV is not null)
        {
            groupV.Register(this);
            if (on) groupV.NotifyToggleOn(this, false);
        }
        UpdateGraphic();
    }

    internal override void EngineDeactivate()
    {
        base.EngineDeactivate();
        groupV?.Unregister(this);
    }

    private void UpdateGraphic()
    {
        if (graphicV is not null && !graphicV.isDestroyed) graphicV.visibility = on ? 1f : 0f;
    }
}
