using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Pressing or dragging
/// sets the value from the pointer; the fill rect stretches to the value and the handle follows it.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public GameEvent<float> OnValueChanged { get; } = new("onValueChanged");

    /// <summary>Stretched from the left of its parent to the value (its right anchor follows the value).</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Anchored at the value along its parent.</summary>
    public UiRect? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Value = this.value; }
    }

    /// <summary>The value, kept within the range (NaN counts as the minimum).</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) { UpdateVisuals(); return; }
            this.value = v;
            UpdateVisuals();
            OnValueChanged.Raise(v);
        }
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        UpdateVisuals();
    }

    protected internal override void OnCreate() => UpdateVisuals();

    protected internal override void OnPress(Vector2 screenPoint) => SetFromPointer(screenPoint);
    protected internal override void OnDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!IsInteractableInHierarchy || Rect == null) return;
        var r = Rect.ScreenRect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((screenPoint.X - r.XMin) / r.Width, 0f, 1f);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
