using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Base of the widgets that take the pointer (buttons, toggles, sliders). The UI system hit-tests them against
/// their object's <see cref="UiRect"/>, tints their <see cref="TargetGraphic"/> by state and hands them presses,
/// drags and releases.
/// </summary>
public abstract class UiSelectable : Component
{
    private UiGraphic? targetGraphic;
    private bool targetGraphicSet;
    private UiRect? rect;

    public bool Interactable { get; set; } = true;

    /// <summary>Graphic tinted by state; the graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetGraphicSet ? targetGraphic : GetComponent<UiGraphic>();
        set { targetGraphic = value; targetGraphicSet = true; }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; internal set; }

    /// <summary>Chosen by keyboard or gamepad navigation; drawn like a hovered widget.</summary>
    public bool IsFocused { get; set; }
    public bool IsPressed { get; internal set; }

    public UiRect? Rect => rect.Exists() ? rect : rect = GetComponent<UiRect>();

    /// <summary>Usable now: enabled and interactable on an active object under interactable groups.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && UiGroup.InteractableAt(Transform);

    internal Color CurrentTint =>
        !IsInteractableInHierarchy ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HighlightedColor : NormalColor;

    /// <summary>The pointer went down on the widget.</summary>
    protected internal virtual void OnPress(Vector2 screenPoint) { }

    /// <summary>The pointer moved while held after a press on the widget.</summary>
    protected internal virtual void OnDrag(Vector2 screenPoint) { }

    /// <summary>The pointer went up after a press on the widget; <paramref name="overWidget"/> when it is still over it.</summary>
    protected internal virtual void OnRelease(Vector2 screenPoint, bool overWidget) { }
}
