using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// An on/off switch. Clicking flips <see cref="IsOn"/>; <see cref="OnValueChanged"/> is raised whenever the value
/// changes, from a click or from code.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool isOn = true;

    public GameEvent<bool> OnValueChanged { get; } = new("onValueChanged");

    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public UiGraphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Raise(value);
        }
    }

    /// <summary>Changes the value without raising the change notification.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
    }

    protected internal override void OnCreate()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    protected internal override void OnRelease(Vector2 screenPoint, bool overWidget)
    {
        if (overWidget && IsInteractableInHierarchy) IsOn = !IsOn;
    }
}
