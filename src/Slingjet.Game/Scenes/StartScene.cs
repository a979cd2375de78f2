/*
 * Builds two simple menu scenes, a start menu and a world list, on a shared base. Each public
 * builder first calls Common, which makes the camera, the backdrop, the bootstrap object and an
 * empty canvas, and then adds its own script and buttons to the canvas it gets back. Button clicks
 * go straight to methods of that script, so the script has to be added before the buttons are
 * subscribed. The backdrop art is looked up through OptionalArt, and the pilot's animation is left
 * out when its clip is not found.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;

namespace Slingjet.Game;

/// <summary>
/// The two menu scenes until the full menus arrive: the start scene (build index 0) with play, worlds and quit,
/// and the world list (build index 1). Both bring up the persistent managers without a game manager.
/// </summary>
public static class StartScene
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom, so (0.5, 1) is
    /// the middle of the top edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 ButtonSize = new(120, 22);

    public static void Build(GameRuntime runtime)
    {
        var canvas = Common(runtime, "Start Menu");
        var menu = canvas.AddComponent<StartMenu>();

        var title = UiParts.Element(runtime, "Title", canvas.Transform, Top, new Vector2(0, -60), new Vector2(240, 40));
        UiParts.Label(title, "Slingjet", UiParts.LightInk, fontScale: 3);

        // The three buttons stand 30 apart and are 22 high, which leaves a gap of 8 between them.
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
        // The list script gets the panel as its root, while the component itself sits on the
        // canvas with the back button outside the panel.
        var list = canvas.AddComponent<WorldList>(w => w.listRoot = panel.Transform);
        var back = UiParts.Button(runtime, "Back Button", canvas.Transform, new Vector2(0.5f, 0), new Vector2(0, 12), ButtonSize, "Back");
        back.OnClick.Subscribe(list.Return);
    }

    /// <summary>
    /// Art height over pixels per unit, halved: 180 / 16 = 11.25 units, so 5.625. It must change
    /// with the height or scale of the backdrop art.
    /// </summary>
    private const float BackdropHalfHeight = 180f / 16f / 2f;

    private static void BuildBackdrop(GameRuntime runtime)
    {
        // Both layers share the background sorting layer, so the order alone puts the nebula (1)
        // over space (0).
        AddBackdropLayer(runtime, "space", order: 0);
        AddBackdropLayer(runtime, "nebula", order: 1);
        // The pilot idles on the menu, where the title leaves room for it.
        var pilot = new GameObject("Menu Pilot", runtime);
        pilot.Transform.Position = new Vector3(0f, 1.75f, 0f);
        pilot.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var idle = OptionalArt.TryClip(runtime, "player", "idle");
        // The still frame is set whether or not the clip exists, so the pilot does not depend on
        // the animator for a picture.
        pilot.AddComponent<SpriteRenderer>(r => r.Sprite = OptionalArt.TrySprite(runtime, "player", "idle_0"));
        // Without the clip no Animator is added, and the pilot simply stands still.
        if (idle != null)
        {
            var controller = new AnimatorController();
            controller.AddState("Idle", idle);
            pilot.AddComponent<Animator>(a => a.Controller = controller);
        }
    }

    private static void AddBackdropLayer(GameRuntime runtime, string frame, int order)
    {
        // The layer gets no position, and neither does the camera in Common, so both stay at the
        // default one; moving one alone would shift the art out of the view sized for it.
        var layer = new GameObject("Backdrop " + frame, runtime);
        layer.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = OptionalArt.TrySprite(runtime, "background", frame);
            r.SortingLayer = SortingLayers.Background;
            r.SortingOrder = order;
        });
    }

    private static GameObject Common(GameRuntime runtime, string canvasName)
    {
        var camera = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        // The backdrop is 320x180 art pixels: half its height in units is the view that shows it whole.
        camera.AddComponent<Camera>(c => c.OrthographicSize = BackdropHalfHeight);
        BuildBackdrop(runtime);
        new GameObject("Menu Bootstrap", runtime).AddComponent<MenuBootstrap>();
        var canvas = new GameObject(canvasName, runtime) { Layer = GameLayers.UI };
        canvas.AddComponent<Canvas>();
        return canvas;
    }
}
