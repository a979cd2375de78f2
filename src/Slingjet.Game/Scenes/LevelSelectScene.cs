using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>
/// A world's level selection, built from the world list and the catalogue: one preview per level of the world
/// (its picture made from the map by tools/levels/preview.py), the active level's name, stars and deaths, the
/// directions, play and back. Any scene named as a world's "levelSelection" is built here.
/// </summary>
public static class LevelSelectScene
{
    /// <summary>Sheets of the level pictures: content/sprites/previews/SCENE.json, frame "preview".</summary>
    public const string PreviewFolder = "previews";
    public const string PreviewFrame = "preview";

    private static readonly Vector2 ActiveSize = Vector2.One;
    // Half size keeps every picture pixel whole at the common interface scales of 2 and 4.
    private static readonly Vector2 InactiveSize = new(0.5f, 0.5f);
    private static readonly Vector2 MissingPictureSize = new(160, 64);
    /// <summary>The lock over a locked level's picture: its 8x10 art at three times, so it fits inside the flattest picture.</summary>
    public static readonly Vector2 LockSize = new(24, 30);

    /// <summary>The builder for a scene name that is some world's level selection, or null.</summary>
    public static Action<GameRuntime>? BuilderFor(GameRuntime runtime, string sceneName)
    {
        foreach (var world in WorldCatalogue.For(runtime).Worlds)
            if (world.LevelSelection == sceneName)
                return r => Build(r, world);
        return null;
    }

    public static void Build(GameRuntime runtime, WorldInfo world)
    {
        var canvas = Begin(runtime, world.WorldName + " Level Selection");
        var c = canvas.Transform;
        Text(runtime, "Title", c, Top, new Vector2(0, -16), new Vector2(360, 24), world.WorldName, Value, fontScale: 2);

        var row = TemplateKit.Element(runtime, "Previews", c, Middle, new Vector2(0, 46), new Vector2(0, 0));
        var levels = WorldCatalogue.LevelsOf(world, WorldSelectScene.ProgressionLevels(runtime));
        foreach (var level in levels) Preview(runtime, row.Transform, level.sceneName ?? "");

        var name = Text(runtime, "Level Name", c, Middle, new Vector2(0, -34), new Vector2(400, 24), "", TemplateKit.LightInk, fontScale: 2);
        var stars = Stat(runtime, c, "Stars", "icon_star", -48f);
        var deaths = Stat(runtime, c, "Deaths", "icon_death", 48f);
        var best = Text(runtime, "Best Time", c, Middle, new Vector2(0, -82), new Vector2(420, 14), "", Heading);

        var left = TemplateKit.IconButton(runtime, "Left Button", c, Left, new Vector2(16, 46), new Vector2(32, 32), "arrow_left");
        var right = TemplateKit.IconButton(runtime, "Right Button", c, Right, new Vector2(-16, 46), new Vector2(32, 32), "arrow_right");
        var selecter = row.AddComponent<LevelSelecter>(s =>
        {
            s.levelNameDisplay = name;
            s.amountOfCollectablesDisplay = stars;
            s.amountOfDeathsDisplay = deaths;
            s.bestTimeDisplay = best;
            s.leftButton = left.TargetGraphic as UiImage;
            s.rightButton = right.TargetGraphic as UiImage;
        });
        var play = TemplateKit.Button(runtime, "Play Button", c, Bottom, new Vector2(0, 44), ButtonSize, LevelSelecter.PlayLabel);
        var startOver = TemplateKit.Button(runtime, "Start Over Button", c, Bottom, new Vector2(selecter.buttonSpacing / 2f, 44), ButtonSize, "Start over");
        startOver.GameObject.SetActive(false);
        var back = TemplateKit.Button(runtime, "Back Button", c, Bottom, new Vector2(0, 14), ButtonSize, "Back");
        selecter.goButton = play;
        selecter.startOverButton = startOver;
        startOver.OnClick.Subscribe(selecter.StartOver);
        left.OnClick.Subscribe(selecter.Left);
        right.OnClick.Subscribe(selecter.Right);
        play.OnClick.Subscribe(selecter.GoTo);
        back.OnClick.Subscribe(selecter.Return);
        var focus = Focus(canvas, selecter.Return, play, startOver, back);
        focus.onLeft = selecter.Left;
        focus.onRight = selecter.Right;
        canvas.AddComponent<MenuMusic>();
    }

    /// <summary>The level's picture, or null (with one warning) when the preview tool has not drawn it yet.</summary>
    public static Sprite? PreviewSprite(GameRuntime runtime, string? sceneName) =>
        string.IsNullOrEmpty(sceneName) ? null : TemplateKit.TrySprite(runtime, PreviewFolder + "/" + sceneName, PreviewFrame);

    private static void Preview(GameRuntime runtime, Transform row, string sceneName)
    {
        var sprite = PreviewSprite(runtime, sceneName);
        var size = sprite != null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : MissingPictureSize;
        var go = TemplateKit.Element(runtime, sceneName + " Preview", row, Middle, Vector2.Zero, size);
        var image = TemplateKit.Picture(go, sprite ?? TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        var check = TemplateKit.Element(runtime, "Finish Indicator", go.Transform, new Vector2(1, 1), new Vector2(6, 6), new Vector2(24, 24));
        TemplateKit.Picture(check, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "check"));
        var lockIcon = TemplateKit.Element(runtime, "Lock", go.Transform, Middle, Vector2.Zero, LockSize);
        TemplateKit.Picture(lockIcon, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "lock"));
        go.AddComponent<LevelPreview>(p =>
        {
            p.sceneName = sceneName;
            p.activeSize = ActiveSize;
            p.inactiveSize = InactiveSize;
            p.disabledColor = new Color(0.45f, 0.45f, 0.55f, 1f);
            p.finishIndicator = check;
            p.lockIndicator = lockIcon;
            p.spriteRenderer = image;
        });
    }

    /// <summary>An icon and its value, side by side under the level's name.</summary>
    private static UiText Stat(GameRuntime runtime, Transform parent, string name, string icon, float x)
    {
        var stat = TemplateKit.Element(runtime, name, parent, Middle, new Vector2(x, -62), new Vector2(72, 16));
        var iconObject = TemplateKit.Element(runtime, name + " Icon", stat.Transform, Left, Vector2.Zero, new Vector2(16, 16));
        TemplateKit.Picture(iconObject, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, icon)).PreserveAspect = true;
        var value = TemplateKit.Element(runtime, name + " Value", stat.Transform, Left, new Vector2(22, 0), new Vector2(50, 16));
        return TemplateKit.Label(value, "", Value, TextAlignment.Left);
    }
}
