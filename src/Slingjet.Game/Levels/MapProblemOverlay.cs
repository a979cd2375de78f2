using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Dialog;

namespace Slingjet.Game.Levels;

/// <summary>
/// A panel across the top of the screen, over everything (the fader included), that tells a designer why the
/// last save of the map cannot be played. Shown by <see cref="MapReloader"/>; takes no input. While a conversation
/// box is up (it sits at the top too) the panel goes below it, so the line being read stays whole.
/// </summary>
public sealed class MapProblemOverlay : Component
{
    /// <summary>Above the fader (100): the message stays readable through a death's fade.</summary>
    public const int SortOrder = 110;

    /// <summary>Widest panel in UI pixels (the layout is 360 high): wide enough for a long message in a few lines.</summary>
    private const float MaxWidth = 620;

    /// <summary>
    /// How far down the HUD's top rows reach, in HUD pixels: coin and star counters, the speedrun clock under them
    /// and the pause button in the other corner. The panel sits below them so none is covered.
    /// </summary>
    public const float HudRowsBottom = 96;

    private const float Margin = 8, HeadingTop = 5, MessageTop = 20, BottomPad = 6;

    /// <summary>UI pixels between an open conversation box's lower edge and the panel.</summary>
    private const float ConversationGap = 4;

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
        var box = TemplateKit.Element(runtime, "Map Problem Panel", root.Transform, TemplateKit.Top, new Vector2(0, -HudRowsBottom), new Vector2(MaxWidth, 86));
        TemplateKit.Picture(box, null, new Color(0.08f, 0.02f, 0.02f, 0.88f));
        var heading = TemplateKit.Element(runtime, "Map Problem Heading", box.Transform, TemplateKit.TopLeft, new Vector2(Margin, -HeadingTop), new Vector2(MaxWidth - 2 * Margin, 12));
        var title = TemplateKit.Label(heading, EditHeading, new Color(1f, 0.78f, 0.35f), TextAlignment.TopLeft);
        var body = TemplateKit.Element(runtime, "Map Problem Message", box.Transform, TemplateKit.TopLeft, new Vector2(Margin, -MessageTop), new Vector2(MaxWidth - 2 * Margin, 62));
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
        Place();
    }

    // The window may change size, and a conversation open or close, while the message is up.
    protected override void Update()
    {
        if (panel == null || !panel.ActiveSelf) return;
        if (Runtime.Input.ScreenSize != placedFor.Screen || Runtime.Ui.HudSize != placedFor.HudSize
            || ConversationBottom() != placedFor.Below) Place();
    }

    private (Vector2 Screen, float HudSize, float Below) placedFor;
    private DialogUIManager? dialog;
    // The scene the conversation box was last looked for in: asked every frame, it is searched for once a scene.
    private Scene? dialogSearchedIn;

    /// <summary>
    /// How far down the open conversation box reaches, in this panel's UI pixels from the screen's top; 0 while
    /// none shows. The box counts as open through its fades, while any of it can be seen.
    /// </summary>
    private float ConversationBottom()
    {
        if (!dialog.Exists() && !ReferenceEquals(dialogSearchedIn, Runtime.Scenes.ActiveScene))
        {
            dialogSearchedIn = Runtime.Scenes.ActiveScene;
            dialog = Runtime.FindFirst<DialogUIManager>();
        }
        var group = dialog?.dialogGroup;
        if (!group.Exists() || !group.GameObject.ActiveInHierarchy || UiGroup.AlphaAt(group.Transform) <= 0f) return 0f;
        if (group.GetComponent<UiRect>() is not { } box || GameObject.GetComponent<Canvas>() is not { } canvas) return 0f;
        return (Runtime.Input.ScreenSize.Y - box.ScreenRect.YMin) / Math.Max(1, canvas.Scale);
    }

    /// <summary>Sizes the panel to its message and puts it below the HUD's top rows at the window's current scale.</summary>
    private void Place()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (panel == null || canvas == null || panel.GetComponent<UiRect>() is not { } box) return;
        var screen = Runtime.Input.ScreenSize;
        float below = ConversationBottom();
        placedFor = (screen, Runtime.Ui.HudSize, below);
        bool dyslexic = message?.FontName == UiText.DyslexicFont;
        var (top, size) = Layout(screen, canvas.Scale, HudScale(screen.Y, Runtime.Ui.HudSize), Problem ?? "", dyslexic, below);
        box.AnchoredPosition = new Vector2(0, -top);
        box.Size = size;
        if (heading?.GameObject.GetComponent<UiRect>() is { } h) h.Size = new Vector2(size.X - 2 * Margin, h.Size.Y);
        if (message?.GameObject.GetComponent<UiRect>() is { } m) m.Size = new Vector2(size.X - 2 * Margin, size.Y - MessageTop - BottomPad + 2);
    }

    /// <summary>The HUD canvas's scale for a window this high (its rule: rounded, at least 2 from 480 up, capped at height / 180).</summary>
    public static int HudScale(float screenHeight, float hudSize) =>
        Math.Min(Canvas.HudScaleFor(screenHeight, 360, hudSize), Math.Max(1, (int)(screenHeight / 180)));

    /// <summary>
    /// The panel's top (UI pixels down from the screen's top) and size for a message: clear of the HUD's top rows
    /// (drawn at <paramref name="hudScale"/> while this canvas draws at <paramref name="scale"/>), as wide as the
    /// window allows up to <see cref="MaxWidth"/>, and as high as its lines need (estimated from the font's
    /// widest common letters, so a line too many rather than one cut off). Below <paramref name="conversationBottom"/>
    /// (UI pixels down) while a conversation box is open: there a message too long for the room left is cut short
    /// rather than drawn over the line being read.
    /// </summary>
    public static (float Top, Vector2 Size) Layout(Vector2 screen, int scale, int hudScale, string problem, bool dyslexic, float conversationBottom = 0)
    {
        scale = Math.Max(1, scale);
        float layoutWidth = screen.X / scale, layoutHeight = screen.Y / scale;
        float top = HudRowsBottom * hudScale / scale;
        float width = Math.Min(MaxWidth, layoutWidth - 2 * Margin);
        float advance = dyslexic ? 8f : 6.5f, lineHeight = dyslexic ? 15f : 11f;
        int perLine = Math.Max(1, (int)((width - 2 * Margin) / advance));
        int lines = 0;
        string shown = ForScreen(problem);
        for (int start = 0; start <= shown.Length;)
        {
            int end = shown.IndexOf('\n', start);
            if (end < 0) end = shown.Length;
            lines += Math.Max(1, (end - start + perLine - 1) / perLine);
            start = end + 1;
        }
        float height = MessageTop + lines * lineHeight + BottomPad;
        // A message longer than the room below the HUD keeps its panel on screen, at the top if need be.
        height = Math.Min(height, layoutHeight - 2 * Margin);
        top = Math.Min(top, layoutHeight - Margin - height);
        if (conversationBottom > 0)
        {
            top = Math.Max(top, conversationBottom + ConversationGap);
            // The heading and a line of the message at the least, even in a window too low for more.
            height = Math.Max(MessageTop + lineHeight + BottomPad, Math.Min(height, layoutHeight - Margin - top));
        }
        return (top, new Vector2(width, height));
    }

    public void Hide()
    {
        Problem = null;
        panel?.SetActive(false);
    }
}
