using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// Writes a slider's value beside it in per cent, however the value was set (a drag, a key, or the settings
/// showing what is stored without raising a change). Text is made only when the shown value changes.
/// </summary>
public sealed class PercentLabel : Component
{
    public UiSlider? slider;
    public UiText? label;

    private int shown = int.MinValue;

    protected override void OnStart() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (slider == null || label == null) return;
        int value = (int)MathF.Round(slider.Value);
        if (value == shown) return;
        shown = value;
        label.Text = TemplateKit.Percent(value);
    }
}
