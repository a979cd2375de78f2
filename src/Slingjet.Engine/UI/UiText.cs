namespace Slingjet.Engine;

/// <summary>Where a text sits in its rect.</summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label drawn with one of the game's pixel fonts.</summary>
public sealed class UiText : UiGraphic
{
    public const string RegularFont = "regular";
    public const string DyslexicFont = "dyslexic";

    public string Text { get; set; } = "";

    /// <summary>Font asset name ("regular" or "dyslexic"), switchable at run time.</summary>
    public string FontName { get; set; } = RegularFont;

    /// <summary>Whole-number multiple of the font's pixel size (UI pixels).</summary>
    public int FontScale { get; set; } = 1;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>
    /// Keeps the text inside its rect's height: when the wrapped lines are more than the rect holds, the last line
    /// kept ends at a whole word followed by "…". For texts the game does not write itself (a map's problem, a
    /// player's level name), whose length no layout can plan for.
    /// </summary>
    public bool CutToFit { get; set; }
}
