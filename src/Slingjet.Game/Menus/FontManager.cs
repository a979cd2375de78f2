using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// Watches the font setting and gives every interface label of the loaded scenes the chosen font — the canvas,
/// the pause menu, the finish screen and the dialog box included, and labels not shown yet, so a panel opened
/// after the switch never appears in the old font. Labels made later read <see cref="CurrentFontName"/>.
/// </summary>
public sealed class FontManager : Component
{
    public const string DYSLEXICPREF = "dyslecticFont";

    public string defaultFont = UiText.RegularFont;
    public string dyslexicFont = UiText.DyslexicFont;
    public bool dyslexicFontEnabled;
    public bool dyslexicfFontSet;
    /// <summary>Off while the settings scene sets its font toggle to the stored state, so that does not flip it.</summary>
    public bool canToggleFont = true;

    private readonly List<UiText> labels = new();

    /// <summary>Whether the stored setting asks for the dyslexia-friendly font: any non-zero value is on, as the toggle shows it.</summary>
    public static bool IsDyslexicFontOn(PreferenceStore prefs) => prefs.GetInt(DYSLEXICPREF) != 0;

    /// <summary>The one place to read the font a new label should use.</summary>
    public static string CurrentFontName(GameRuntime runtime) =>
        IsDyslexicFontOn(runtime.Prefs) ? UiText.DyslexicFont : UiText.RegularFont;

    protected override void OnStart() => CheckForFontChange();

    protected override void Update() => CheckForFontChange();

    public void CheckForFontChange()
    {
        dyslexicFontEnabled = IsDyslexicFontOn(Runtime.Prefs);
        if (dyslexicFontEnabled && !dyslexicfFontSet)
        {
            SetFont(dyslexicFont);
            dyslexicfFontSet = true;
        }
        else if (!dyslexicFontEnabled && dyslexicfFontSet)
        {
            SetFont(defaultFont);
            dyslexicfFontSet = false;
        }
    }

    private void SetFont(string font)
    {
        Runtime.FindAll(labels, includeInactive: true);
        foreach (var label in labels) label.FontName = font;
        labels.Clear();
    }

    public void ToggleDyslexicFont()
    {
        if (!canToggleFont) return;
        int value = IsDyslexicFontOn(Runtime.Prefs) ? 0 : 1;
        Runtime.Prefs.SetInt(DYSLEXICPREF, value);
        dyslexicFontEnabled = value == 1;
    }
}
