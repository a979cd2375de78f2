using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>The main menu (build index 0): title, the turning head, the idling pilot, and play, levels, settings and exit.</summary>
public static class MainMenuScene
{
    public const string SceneName = "MainMenu";

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "Main Menu");
        var c = canvas.Transform;
        // The pilot idles on the menu, where the title leaves room for it.
        Animated(runtime, "Menu Pilot", "player", "idle", new Vector3(0f, 1.5f, 0f), 2f);

        Text(runtime, "Title", c, Top, new Vector2(0, -34), new Vector2(360, 40), "SLINGJET", Value, fontScale: 4);
        Text(runtime, "Subtitle", c, Top, new Vector2(0, -76), new Vector2(360, 14), "Pull back, let go, fly.", Heading);

        var head = TemplateKit.Element(runtime, "Head", c, Top, new Vector2(-236, -38), new Vector2(48, 48));
        TemplateKit.Picture(head, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "head")).PreserveAspect = true;
        head.AddComponent<MainMenuHead>();

        // Which build this is, for a bug report; small and out of the way in the lower right corner.
        if (runtime.Services.Get<GameVersion>() is { } version)
            Text(runtime, "Version", c, BottomRight, new Vector2(-4, 3), new Vector2(160, 10), "v" + version.Text, Heading,
                alignment: TextAlignment.Right);

        int firstLevel = FirstCatalogueLevelIndex(runtime);
        var menu = canvas.AddComponent<MainMenu>(m =>
        {
            m.firstSceneIndex = firstLevel;
            m.settingsSceneIndex = runtime.Scenes.IndexOf(SettingsScene.SceneName);
        });

        float y = -38;
        var play = TemplateKit.Button(runtime, "Play Button", c, Middle, new Vector2(0, y), ButtonSize, "Play");
        var levels = TemplateKit.Button(runtime, "Levels Button", c, Middle, new Vector2(0, y -= 30), ButtonSize, "Levels");
        var settings = TemplateKit.Button(runtime, "Settings Button", c, Middle, new Vector2(0, y -= 30), ButtonSize, "Settings");
        var exit = TemplateKit.Button(runtime, "Exit Button", c, Middle, new Vector2(0, y -= 30), ButtonSize, "Exit");
        play.OnClick.Subscribe(menu.PlayGame);
        levels.OnClick.Subscribe(menu.SelectLevel);
        settings.OnClick.Subscribe(menu.OpenSettings);
        exit.OnClick.Subscribe(menu.ExitGame);
        Focus(canvas, null, play, levels, settings, exit);
    }

    /// <summary>With every level finished, play opens the catalogue's first level again.</summary>
    private static int FirstCatalogueLevelIndex(GameRuntime runtime)
    {
        // A catalogue that reads as null or empty fails the pattern below and gives -1 in place of
        // a scene index.
        var levels = LevelCatalogue.For(runtime).Read();
        return levels is { Count: > 0 } ? MainMenu.SceneIndexOf(runtime, levels[0]) : -1;
    }
}
