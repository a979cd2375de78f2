using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;

namespace Slingjet.Game;

/// <summary>
/// The two menu scenes until the full menus arrive: the start scene (build index 0) with play, worlds and quit,
/// and the world list (build index 1). Both bring up the persistent managers without a game manager.
/// </summary>
public static class StartScene
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 ButtonSize = new(120, 22);

    public static void Build(GameRuntime runtime)
    {
        var canvas = Common(runtime, "Start Menu");
        var menu = canvas.AddComponent<StartMenu>();

        var title = UiParts.Element(runtime, "Title", canvas.Transform, Top, new Vector2(0, -60), new Vector2(240, 40));
        UiParts.Label(title, "Slingjet", UiParts.LightInk, fontScale: 3);

        var play = UiParts.Button(runtime, "Play Button", canvas.Transform, Middle, new Vector2(0, 10), ButtonSize, "Play");
        play.OnClick.Subscribe(menu.PlayGame);
        var worlds = UiParts.Button(runtime, "Worlds Button", canvas.Transform, Middle, new Vector2(0, -20), ButtonSize, "Worlds");
        worlds.OnClick.Subscribe(menu.SelectLevel);
        var quit = UiParts.Button(runtime, "Quit Button", canvas.Transform, Middle, new Vector2(0, -50), ButtonSize, "Quit");
        quit.OnClick.Subscribe(menu.ExitGame);
    }

    public static void BuildWorldSelect(GameRuntime runtime)
    {
        var canvas = Common(runtime, "World List");
        var panel = UiParts.Element(runtime, "World Panel", canvas.Transform, Middle, new Vector2(0, 14), new Vector2(200, 280));
        UiParts.Picture(panel, OptionalArt.TrySprite(runtime, UiParts.Sheet, "panel"));
        var list = canvas.AddComponent<WorldList>(w => w.listRoot = panel.Transform);
        var back = UiParts.Button(runtime, "Back Button", canvas.Transform, new Vector2(0.5f, 0), new Vector2(0, 12), ButtonSize, "Back");
        back.OnClick.Subscribe(list.Return);
    }

    private static GameObject Common(GameRuntime runtime, string canvasName)
    {
        var camera = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        new GameObject("Menu Bootstrap", runtime).AddComponent<MenuBootstrap>();
        var canvas = new GameObject(canvasName, runtime) { Layer = Layers.NameToLayer("UI") };
        canvas.AddComponent<Canvas>();
        return canvas;
    }
}
