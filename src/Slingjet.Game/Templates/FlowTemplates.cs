using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.UI;

namespace Slingjet.Game;

/// <summary>
/// The object templates of the game flow: the game manager every playable scene holds, the persistent managers it
/// creates when missing (the music player, the hit-stop and the player come from their own template code), the
/// in-game canvas and the pause menu.
/// </summary>
public static class FlowTemplates
{
    /// <summary>Scene that plays the story intro; the level after it is where the intro is inserted.</summary>
    public const string IntroSceneName = "Intro";

    // Canvas order: the in-game canvas under the pause menu under the fader, which covers everything.
    private const int CanvasSortOrder = 10;
    private const int PauseMenuSortOrder = 20;
    private const int FaderSortOrder = 100;

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>The game manager of a playable scene, with every template it may need.</summary>
    public static readonly ObjectTemplate GameManager = new("GameManager", static runtime =>
    {
        var go = new GameObject("GameManager", runtime);
        go.AddComponent<GameManager>(m =>
        {
            m.PlayerTemplate = PlayerTemplate.Player;
            m.PauseMenuTemplate = PauseMenu;
            m.CanvasTemplate = Canvas;
            m.ProgressionManagerTemplate = ProgressionManager.Template;
            m.FreezeManagerTemplate = FreezeManagerTemplate.Template;
            m.AudioManagerTemplate = AudioManagerTemplate.Template;
            m.LevelManagerTemplate = LevelManager;
            m.DarthFaderTemplate = DarthFader;
        });
        return go;
    });

    /// <summary>Puts the game manager into a scene being built (level scenes and test rooms call it).</summary>
    public static GameObject AddGameManager(GameRuntime runtime) => runtime.Instantiate(GameManager, Vector3.Zero);

    /// <summary>Key of the level set-up that gives every level built from a map its game manager.</summary>
    public const string GameManagerSetup = "GameManager";

    public static readonly ObjectTemplate LevelManager = new("LevelManager", static runtime =>
    {
        var go = new GameObject("LevelManager", runtime);
        int intro = runtime.Scenes.IndexOf(IntroSceneName);
        go.AddComponent<LevelManager>(m => m.introSceneIndex = intro >= 0 ? intro + 1 : -1);
        return go;
    });

    /// <summary>The full-screen black image (clear at start, since the first scene gets no fade-in) and the loading spinner.</summary>
    public static readonly ObjectTemplate DarthFader = new("DarthFader", static runtime =>
    {
        var root = new GameObject("DarthFader", runtime) { Layer = GameLayers.UI };
        root.AddComponent<Canvas>(c => c.SortOrder = FaderSortOrder);

        var screen = TemplateKit.Stretched(runtime, "Fader Image", root.Transform);
        TemplateKit.Picture(screen, null, new Color(0f, 0f, 0f, 0f));

        var indicator = TemplateKit.Element(runtime, "Loading Indicator", root.Transform, BottomRight, new Vector2(-12, 12), new Vector2(32, 32));
        var frames = LoadingFrames(runtime);
        TemplateKit.Picture(indicator, frames.Length > 0 ? frames[0] : null, new Color(1f, 1f, 1f, 0f));
        indicator.AddComponent<LoadingSpinner>(s => s.frames = frames);
        indicator.SetActive(false);

        root.AddComponent<DarthFader>(f => f.loadingIndicator = indicator);
        return root;
    });

    private static Sprite[] LoadingFrames(GameRuntime runtime)
    {
        try
        {
            var clip = runtime.Assets.Clip(TemplateKit.Sheet, "loading");
            var frames = new Sprite[clip.FrameCount];
            for (int i = 0; i < frames.Length; i++) frames[i] = clip.Frames[i];
            return frames;
        }
        catch (Exception ex) when (ex is ContentException or IOException)
        {
            runtime.Log.Warning($"Interface art missing: {ex.Message}");
            return Array.Empty<Sprite>();
        }
    }

    // ---- in-game canvas -------------------------------------------------------------------------------------

    /// <summary>
    /// The in-game interface. Its first two UI groups, in this order, are the slow-motion overlay and the dialog box
    /// (the bootstrap tells them apart by the overlay's tag); the coin counter's group comes after them.
    /// </summary>
    public static readonly ObjectTemplate Canvas = new("Canvas", static runtime =>
    {
        var root = new GameObject("Canvas", runtime) { Layer = GameLayers.UI };
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);

        PlayerTemplate.BuildSlowMotionOverlay(runtime, root);
        var nextButton = DialogBox(runtime, root.Transform);
        CoinCounter(runtime, root.Transform);

        var cheat = TemplateKit.Element(runtime, "CheatText", root.Transform, Top, new Vector2(0, -6), new Vector2(120, 14));
        cheat.Tag = Tags.CheatText;
        TemplateKit.Label(cheat, "", new Color(1f, 0.85f, 0.3f, 1f));

        root.AddComponent<CanvasManager>(c => c.nextButton = nextButton);
        root.AddComponent<DialogManager>();
        root.AddComponent<DialogUIManager>();
        root.AddComponent<UIManager>();
        root.AddComponent<CheatUIManager>();
        root.AddComponent<CollectionStreakManager>();
        // Switches every label of the scene, the pause menu, finish screen and dialog box included.
        root.AddComponent<FontManager>();
        return root;
    });

    // Dialog box layout, UI pixels. The text area holds four lines of the readable font (the taller one) and five
    // of the regular one; every shipped line is checked to fit it in both fonts.
    private static readonly Vector2 DialogBoxSize = new(456, 92);
    private const float DialogBoxBottom = 8;
    private const float PortraitSize = 64;  // the 32-pixel portraits at twice their size
    private const float DialogInset = 10;
    private const float DialogTextLeft = DialogInset + PortraitSize + 10;

    /// <summary>Size of the dialog box's text area in UI pixels; it stops short of the next button.</summary>
    public static readonly Vector2 DialogTextSize = new(310, 60);

    /// <summary>The dialog box, hidden until a conversation starts; returns its next button.</summary>
    private static GameObject DialogBox(GameRuntime runtime, Transform parent)
    {
        var box = TemplateKit.Element(runtime, "DialogGroup", parent, Bottom, new Vector2(0, DialogBoxBottom), DialogBoxSize);
        box.Tag = Tags.DialogGroup;
        box.AddComponent<UiGroup>(g => g.Alpha = 0f);
        var panel = TemplateKit.Picture(box, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        panel.RaycastTarget = true;
        // A click anywhere on the box counts as the next button (the dialog box's manager listens to it).
        box.AddComponent<UiButton>(b =>
        {
            b.TargetGraphic = panel;
            b.HighlightedColor = Color.White;
        });

        var speakerImage = TemplateKit.Element(runtime, "SpeakerImage", box.Transform, new Vector2(0, 0.5f), new Vector2(DialogInset, 0),
            new Vector2(PortraitSize, PortraitSize));
        speakerImage.Tag = Tags.SpeakerImage;
        TemplateKit.Picture(speakerImage, null, new Color(1f, 1f, 1f, 0f));

        var title = TemplateKit.Element(runtime, "SpeakerTitle", box.Transform, TopLeft, new Vector2(DialogTextLeft, -6), new Vector2(240, 14));
        title.Tag = Tags.SpeakerTitle;
        TemplateKit.Label(title, "", SpeakerInk, TextAlignment.Left);

        var text = TemplateKit.Element(runtime, "DialogText", box.Transform, TopLeft, new Vector2(DialogTextLeft, -22), DialogTextSize);
        text.Tag = Tags.DialogText;
        TemplateKit.Label(text, "", TemplateKit.LightInk, TextAlignment.TopLeft);

        var next = TemplateKit.Button(runtime, "NextDialogButton", box.Transform, BottomRight, new Vector2(-8, 8), new Vector2(48, 16), "Next");
        next.GameObject.Tag = Tags.NextDialogButton;
        return next.GameObject;
    }

    /// <summary>The speaker's name stands out from the line in the pilot's amber.</summary>
    private static readonly Color SpeakerInk = Color.FromBytes(0xFC, 0xB8, 0x36);

    private static void CoinCounter(GameRuntime runtime, Transform parent)
    {
        var counter = TemplateKit.Element(runtime, "CoinCounter", parent, TopLeft, new Vector2(8, -8), new Vector2(64, 16));
        counter.AddComponent<UiGroup>();
        var icon = TemplateKit.Element(runtime, "Coin Icon", counter.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(16, 16));
        TemplateKit.Picture(icon, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "icon_coin"));
        var count = TemplateKit.Element(runtime, "Coin Count", counter.Transform, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(44, 16));
        var label = TemplateKit.Label(count, "0", TemplateKit.LightInk, TextAlignment.Left);
        counter.AddComponent<CoinUI>(c => c.coinCounterText = label);
    }

    // ---- pause menu -----------------------------------------------------------------------------------------

    /// <summary>The pause button (top right) and the panel, authored hidden at scale 0, with the level name and its buttons.</summary>
    public static readonly ObjectTemplate PauseMenu = new("PauseMenu", static runtime =>
    {
        var root = new GameObject("PauseMenu", runtime) { Layer = GameLayers.UI };
        root.AddComponent<Canvas>(c => c.SortOrder = PauseMenuSortOrder);

        var pauseButtonObject = TemplateKit.Element(runtime, "PauseButton", root.Transform, TopRight, new Vector2(-8, -8), new Vector2(24, 24));
        var pauseImage = TemplateKit.Picture(pauseButtonObject, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "pause_button"));
        var pauseButton = pauseButtonObject.AddComponent<UiButton>(b => b.TargetGraphic = pauseImage);

        var panel = TemplateKit.Stretched(runtime, "PauseUI", root.Transform);
        panel.AddComponent<UiGroup>();
        // The dimmed backdrop catches presses, so nothing under the open panel is touched.
        panel.AddComponent<UiImage>(i => { i.Color = Dim; i.RaycastTarget = true; });
        panel.Transform.LocalScale = Vector3.Zero;

        var box = TemplateKit.Element(runtime, "Pause Box", panel.Transform, Middle, Vector2.Zero, new Vector2(180, 196));
        TemplateKit.Picture(box, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        var title = TemplateKit.Element(runtime, "Paused Title", box.Transform, Top, new Vector2(0, -10), new Vector2(160, 14));
        TemplateKit.Label(title, "Paused", TemplateKit.LightInk);
        var levelName = TemplateKit.Element(runtime, "Level Name", box.Transform, Top, new Vector2(0, -26), new Vector2(160, 14));
        var levelLabel = TemplateKit.Label(levelName, "", TemplateKit.LightInk);

        var buttonSize = new Vector2(120, 20);
        float y = -48;
        var resume = TemplateKit.Button(runtime, "Resume Button", box.Transform, Top, new Vector2(0, y), buttonSize, "Resume");
        var checkpoint = TemplateKit.Button(runtime, "Checkpoint Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Last checkpoint");
        var restart = TemplateKit.Button(runtime, "Restart Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Restart level");
        var god = TemplateKit.Button(runtime, "God Mode Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "God mode");
        var menu = TemplateKit.Button(runtime, "Menu Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Main menu");

        var pauseMenu = root.AddComponent<PauseMenu>(p =>
        {
            p.pauseUI = panel;
            p.pauseButton = pauseButtonObject;
            p.currentLevelPlaceholder = levelLabel;
        });
        pauseButton.OnClick.Subscribe(pauseMenu.Pause);
        resume.OnClick.Subscribe(pauseMenu.Resume);
        checkpoint.OnClick.Subscribe(pauseMenu.ResetCheckpoint);
        restart.OnClick.Subscribe(pauseMenu.ResetWorld);
        god.OnClick.Subscribe(pauseMenu.ToggleGodmode);
        menu.OnClick.Subscribe(pauseMenu.BackToMenu);
        // Back (Esc) is the pause menu's own: it opens and closes the panel.
        var focus = panel.AddComponent<MenuFocus>();
        focus.Add(resume).Add(checkpoint).Add(restart).Add(god).Add(menu);
        return root;
    });
}
