using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// A panel across the top of the screen, over everything (the fader included), that tells a designer why the
/// last save of the map cannot be played. Shown by <see cref="MapReloader"/>; takes no input.
/// </summary>
public sealed class MapProblemOverlay : Component
{
    /// <summary>Above the fader (100): the message stays readable through a death's fade.</summary>
    public const int SortOrder = 110;

    /// <summary>Panel size in UI pixels (the layout is 360 high): wide enough for a long message in a few lines.</summary>
    private static readonly Vector2 PanelSize = new(620, 86);

    public const string EditHeading = "This save cannot be played; the last good version keeps running. Fix it and save again:";
    public const string LevelHeading = "This level cannot be played:";

    public GameObject? panel;
    public UiText? heading;
    public UiText? message;

    public string? Problem { get; private set; }

    /// <summary>Signs the loader's messages use that the game's pixel fonts do not draw, and what stands in for them.</summary>
    private static readonly (string Sign, string Shown)[] Plain = { ("×", "x"), ("▸", ">"), ("°", " degrees") };

    /// <summary>The message as the overlay's font can draw it.</summary>
    public static string ForScreen(string problem)
    {
        foreach (var (sign, shown) in Plain) problem = problem.Replace(sign, shown, StringComparison.Ordinal);
        return problem;
    }

    /// <param name="parent">An object kept across loads to keep the overlay with it; null for one of the scene's own.</param>
    public static MapProblemOverlay Build(GameRuntime runtime, Transform? parent)
    {
        var root = TemplateKit.CanvasRoot(runtime, "Map Problem", SortOrder);
        if (parent != null) root.Transform.SetParent(parent);
        var box = TemplateKit.Element(runtime, "Map Problem Panel", root.Transform, TemplateKit.Top, new Vector2(0, -6), PanelSize);
        TemplateKit.Picture(box, null, new Color(0.08f, 0.02f, 0.02f, 0.88f));
        var heading = TemplateKit.Element(runtime, "Map Problem Heading", box.Transform, TemplateKit.TopLeft, new Vector2(8, -5), new Vector2(PanelSize.X - 16, 12));
        var title = TemplateKit.Label(heading, EditHeading, new Color(1f, 0.78f, 0.35f), TextAlignment.TopLeft);
        var body = TemplateKit.Element(runtime, "Map Problem Message", box.Transform, TemplateKit.TopLeft, new Vector2(8, -20), new Vector2(PanelSize.X - 16, PanelSize.Y - 24));
        var text = TemplateKit.Label(body, "", TemplateKit.LightInk, TextAlignment.TopLeft);
        var overlay = root.AddComponent<MapProblemOverlay>(o =>
        {
            o.panel = box;
            o.heading = title;
            o.message = text;
        });
        box.SetActive(false);
        return overlay;
    }

    /// <summary>Shows a problem in the runtime's overlay (the live reload's, or one made for this scene).</summary>
    public static MapProblemOverlay ShowIn(GameRuntime runtime, string headingText, string problem)
    {
        var overlay = runtime.FindFirst<MapProblemOverlay>(includeInactive: true) ?? Build(runtime, null);
        overlay.Show(problem, headingText);
        return overlay;
    }

    public void Show(string problem, string headingText = EditHeading)
    {
        Problem = problem;
        if (heading != null) heading.Text = headingText;
        if (message != null) message.Text = ForScreen(problem);
        panel?.SetActive(true);
    }

    public void Hide()
    {
        Problem = null;
        panel?.SetActive(false);
    }
}
