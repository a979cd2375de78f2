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

        var screen = UiParts.Stretched(runtime, "Fader Image", root.Transform);
        UiParts.Picture(screen, null, new Color(0f, 0f, 0f, 0f));

        var indicator = UiParts.Element(runtime, "Loading Indicator", root.Transform, BottomRight, new Vector2(-12, 12), new Vector2(32, 32));
        var frames = LoadingFrames(runtime);
        UiParts.Picture(indicator, frames.Length > 0 ? frames[0] : null, new Color(1f, 1f, 1f, 0f));
        indicator.AddComponent<LoadingSpinner>(s => s.frames = frames);
        indicator.SetActive(false);

        root.AddComponent<DarthFader>(f => f.loadingIndicator = indicator);
        return root;
    });

    private static Sprite[] LoadingFrames(GameRuntime runtime)
    {
        try
        {
            var clip = runtime.Assets.Clip(UiParts.Sheet, "loading");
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
        // Readable counters in small windows; the dialog box (with its margins) must still fit across.
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = CanvasSortOrder;
            c.Hud = true;
            c.HudFitWidth = (int)DialogBoxSize.X + 24;
        });

        PlayerTemplate.BuildSlowMotionOverlay(runtime, root);
        var nextButton = DialogBox(runtime, root.Transform);
        var counters = CoinCounter(runtime, root.Transform);
        var clock = SpeedrunClock(runtime, root);
        LevelTitle(runtime, root);
        // The counters, the clock and the pause button fade while a pickup or the player is behind them.
        root.AddComponent<HudClearance>(h => h.groups = new[] { counters, clock });

        var cheat = UiParts.Element(runtime, "CheatText", root.Transform, Top, new Vector2(0, -6), new Vector2(120, 14));
        cheat.Tag = Tags.CheatText;
        UiParts.Label(cheat, "", new Color(1f, 0.85f, 0.3f, 1f));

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
    // At the top of the screen: the pilot, stopped while it plays, is nearly always low in a room, on a floor.
    // Centred, it clears the coin counter on the left and the pause button on the right.
    private const float DialogBoxTop = 8;
    private const float PortraitSize = 64;  // the 32-pixel portraits at twice their size
    private const float DialogInset = 10;
    private const float DialogTextLeft = DialogInset + PortraitSize + 10;

    /// <summary>Size of the dialog box's text area in UI pixels; it stops short of the next button.</summary>
    public static readonly Vector2 DialogTextSize = new(310, 60);

    /// <summary>Width of the speaker's name over the text, UI pixels.</summary>
    public const float SpeakerTitleWidth = 240;

    /// <summary>The dialog box, hidden until a conversation starts; returns its next button.</summary>
    private static GameObject DialogBox(GameRuntime runtime, Transform parent)
    {
        var box = UiParts.Element(runtime, "DialogGroup", parent, Top, new Vector2(0, -DialogBoxTop), DialogBoxSize);
        box.Tag = Tags.DialogGroup;
        box.AddComponent<UiGroup>(g => g.Alpha = 0f);
        var panel = UiParts.Picture(box, OptionalArt.TrySprite(runtime, UiParts.Sheet, "panel"));
        panel.RaycastTarget = true;
        // A click anywhere on the box counts as the next button (the dialog box's manager listens to it).
        box.AddComponent<UiButton>(b =>
        {
            b.TargetGraphic = panel;
            b.HighlightedColor = Color.White;
        });

        var speakerImage = UiParts.Element(runtime, "SpeakerImage", box.Transform, new Vector2(0, 0.5f), new Vector2(DialogInset, 0),
            new Vector2(PortraitSize, PortraitSize));
        speakerImage.Tag = Tags.SpeakerImage;
        UiParts.Picture(speakerImage, null, new Color(1f, 1f, 1f, 0f));

        var title = UiParts.Element(runtime, "SpeakerTitle", box.Transform, TopLeft, new Vector2(DialogTextLeft, -6), new Vector2(SpeakerTitleWidth, 14));
        title.Tag = Tags.SpeakerTitle;
        UiParts.Label(title, "", SpeakerInk, TextAlignment.Left);

        var text = UiParts.Element(runtime, "DialogText", box.Transform, TopLeft, new Vector2(DialogTextLeft, -22), DialogTextSize);
        text.Tag = Tags.DialogText;
        UiParts.Label(text, "", UiParts.LightInk, TextAlignment.TopLeft);

        var next = UiParts.Button(runtime, "NextDialogButton", box.Transform, BottomRight, new Vector2(-8, 8), new Vector2(48, 16), "Next");
        next.GameObject.Tag = Tags.NextDialogButton;
        return next.GameObject;
    }

    /// <summary>The speaker's name stands out from the line in the pilot's amber.</summary>
    private static readonly Color SpeakerInk = Color.FromBytes(0xFC, 0xB8, 0x36);

    // Digit cells of the speedrun clock, UI pixels: wide enough for the widest digit of either font.
    private const float ClockCell = 7f;

    /// <summary>The speedrun timer under the coin counter: the level's time, and below it the world's total.</summary>
    private static UiGroup SpeedrunClock(GameRuntime runtime, GameObject canvas)
    {
        var clock = UiParts.Element(runtime, "SpeedrunTimer", canvas.Transform, TopLeft, new Vector2(8, -28), new Vector2(80, 30));
        var rows = UiParts.Stretched(runtime, "SpeedrunTimer Rows", clock.Transform);
        var clearance = rows.AddComponent<UiGroup>();
        var level = ClockRow(runtime, rows.Transform, "Level Time", 0, "");
        var world = ClockRow(runtime, rows.Transform, "World Time", -15, "W");
        canvas.AddComponent<World.SpeedrunTimer>(t =>
        {
            t.display = clock;
            t.levelCells = level;
            t.worldCells = world;
        });
        return clearance;
    }

    private static UiText[] ClockRow(GameRuntime runtime, Transform parent, string name, float y, string prefix)
    {
        var row = UiParts.Element(runtime, name, parent, TopLeft, new Vector2(0, y), new Vector2(80, 14));
        var cells = new UiText[6];
        float x = 0;
        if (prefix.Length > 0)
        {
            UiParts.Label(UiParts.Element(runtime, name + " Prefix", row.Transform, TopLeft, Vector2.Zero, new Vector2(10, 14)), prefix, Heading(), TextAlignment.Left);
            x = 12;
        }
        for (int i = 0; i < 6; i++)
        {
            if (i == 2 || i == 4)
            {
                UiParts.Label(UiParts.Element(runtime, name + " Mark " + i, row.Transform, TopLeft, new Vector2(x, 0), new Vector2(4, 14)), i == 2 ? ":" : ".", UiParts.LightInk);
                x += 4;
            }
            var cell = UiParts.Element(runtime, name + " Digit " + i, row.Transform, TopLeft, new Vector2(x, 0), new Vector2(ClockCell, 14));
            cells[i] = UiParts.Label(cell, "0", UiParts.LightInk);
            x += ClockCell;
        }
        return cells;
    }

    private static Color Heading() => Color.FromBytes(0x96, 0xa0, 0xb2);

    // The counters' row: coins then stars, each an icon and "taken/total"; wide enough for "99/99" in either font.
    private const float CounterWidth = 60;

    /// <summary>
    /// The counters at the top left (their group is hidden at the finish); inside it, the row that fades while
    /// something is behind it. Returns that row's group.
    /// </summary>
    private static UiGroup CoinCounter(GameRuntime runtime, Transform parent)
    {
        var counter = UiParts.Element(runtime, "CoinCounter", parent, TopLeft, new Vector2(8, -8), new Vector2(2 * CounterWidth, 16));
        counter.AddComponent<UiGroup>();
        var row = UiParts.Stretched(runtime, "Counters", counter.Transform);
        var clearance = row.AddComponent<UiGroup>();
        var coins = Counter(runtime, row.Transform, "Coin", "icon_coin", 0);
        var stars = Counter(runtime, row.Transform, "Star", "icon_star", CounterWidth);
        counter.AddComponent<CoinUI>(c => c.coinCounterText = coins);
        counter.AddComponent<StarUI>(c => c.starCounterText = stars);
        return clearance;
    }

    private static UiText Counter(GameRuntime runtime, Transform parent, string name, string icon, float x)
    {
        var picture = UiParts.Element(runtime, name + " Icon", parent, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(16, 16));
        UiParts.Picture(picture, OptionalArt.TrySprite(runtime, UiParts.Sheet, icon));
        var count = UiParts.Element(runtime, name + " Count", parent, new Vector2(0, 0.5f), new Vector2(x + 19, 0), new Vector2(CounterWidth - 21, 16));
        return UiParts.Label(count, "0", UiParts.LightInk, TextAlignment.Left);
    }

    /// <summary>The level's name, shown for a moment under the dialog box's place when a level starts.</summary>
    private static void LevelTitle(GameRuntime runtime, GameObject canvas)
    {
        var title = UiParts.Element(runtime, "LevelTitle", canvas.Transform, Top, new Vector2(0, -116), new Vector2(320, 44));
        var group = title.AddComponent<UiGroup>(g => g.Alpha = 0f);
        var world = UiParts.Element(runtime, "LevelTitle Scene", title.Transform, Top, Vector2.Zero, new Vector2(320, 14));
        var worldText = UiParts.Label(world, "", SpeakerInk);
        var name = UiParts.Element(runtime, "LevelTitle Name", title.Transform, Top, new Vector2(0, -16), new Vector2(320, 28));
        var nameText = UiParts.Label(name, "", UiParts.LightInk, fontScale: 2);
        canvas.AddComponent<LevelTitleUI>(t =>
        {
            t.titleGroup = group;
            t.titleText = nameText;
            t.worldText = worldText;
        });
    }

    // ---- pause menu -----------------------------------------------------------------------------------------

    /// <summary>The pause button (top right) and the panel, authored hidden at scale 0, with the level name and its buttons.</summary>
    public static readonly ObjectTemplate PauseMenu = new("PauseMenu", static runtime =>
    {
        var root = new GameObject("PauseMenu", runtime) { Layer = GameLayers.UI };
        root.AddComponent<Canvas>(c => c.SortOrder = PauseMenuSortOrder);

        var pauseButtonObject = UiParts.Element(runtime, "PauseButton", root.Transform, TopRight, new Vector2(-8, -8), new Vector2(24, 24));
        var pauseImage = UiParts.Picture(pauseButtonObject, OptionalArt.TrySprite(runtime, UiParts.Sheet, "pause_button"));
        var pauseButton = pauseButtonObject.AddComponent<UiButton>(b => b.TargetGraphic = pauseImage);

        var panel = UiParts.Stretched(runtime, "PauseUI", root.Transform);
        panel.AddComponent<UiGroup>();
        // The dimmed backdrop catches presses, so nothing under the open panel is touched.
        panel.AddComponent<UiImage>(i => { i.Color = Dim; i.RaycastTarget = true; });
        panel.Transform.LocalScale = Vector3.Zero;

        var box = UiParts.Element(runtime, "Pause Box", panel.Transform, Middle, Vector2.Zero, new Vector2(200, 196));
        UiParts.Picture(box, OptionalArt.TrySprite(runtime, UiParts.Sheet, "panel"));
        var title = UiParts.Element(runtime, "Paused Title", box.Transform, Top, new Vector2(0, -10), new Vector2(160, 14));
        UiParts.Label(title, "Paused", UiParts.LightInk);
        var levelName = UiParts.Element(runtime, "Level Name", box.Transform, Top, new Vector2(0, -26), new Vector2(184, 14));
        var levelLabel = UiParts.Label(levelName, "", UiParts.LightInk);

        // Wide enough for "Last checkpoint" in the dyslexia-friendly font too.
        var buttonSize = new Vector2(144, 20);
        float y = -48;
        var resume = UiParts.Button(runtime, "Resume Button", box.Transform, Top, new Vector2(0, y), buttonSize, "Resume");
        var checkpoint = UiParts.Button(runtime, "Checkpoint Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Last checkpoint");
        var restart = UiParts.Button(runtime, "Restart Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Restart level");
        var god = UiParts.Button(runtime, "God Mode Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "God mode");
        var menu = UiParts.Button(runtime, "Menu Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Main menu");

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
