using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;

namespace Slingjet.Game;

/// <summary>
/// What every menu scene shares: the camera over the space backdrop, the persistent managers the menus read, a
/// canvas with the font manager, and the guard that lets the scene leave once.
/// </summary>
internal static class MenuSceneKit
{
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 ButtonSize = new(132, 24);
    public static readonly Color Heading = Color.FromBytes(0x96, 0xa0, 0xb2);
    public static readonly Color Value = Color.FromBytes(0xff, 0xec, 0x80);

    // The backdrop is 320x180 art pixels: half its height in units is the view that shows it whole. It covers the
    // window at every size (a 16:10 or 800x450 window trims its edges rather than showing bars around it).
    private const float BackdropHalfHeight = 180f / 16f / 2f;
    private static readonly Vector2 BackdropSize = new(320f / 16f, 180f / 16f);

    /// <summary>Camera, backdrop, managers and the canvas the scene's interface goes on.</summary>
    public static GameObject Begin(GameRuntime runtime, string canvasName)
    {
        var camera = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = BackdropHalfHeight;
            c.CoverSize = BackdropSize;
        });
        AddBackdropLayer(runtime, "space", order: 0);
        AddBackdropLayer(runtime, "nebula", order: 1);
        new GameObject("Menu Bootstrap", runtime).AddComponent<MenuBootstrap>();
        var canvas = new GameObject(canvasName, runtime) { Layer = GameLayers.UI };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<FontManager>();
        canvas.AddComponent<SceneExit>();
        return canvas;
    }

    private static void AddBackdropLayer(GameRuntime runtime, string frame, int order)
    {
        var layer = new GameObject("Backdrop " + frame, runtime);
        layer.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TemplateKit.TrySprite(runtime, "background", frame);
            r.SortingLayer = SortingLayers.Background;
            r.SortingOrder = order;
        });
    }

    /// <summary>A world-space sprite playing one clip (the menu pilot, the intro's rocket and its effects).</summary>
    public static GameObject Animated(GameRuntime runtime, string name, string sheet, string clip, Vector3 position, float scale, int order = 0)
    {
        var go = new GameObject(name, runtime);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var animation = TemplateKit.TryClip(runtime, sheet, clip);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = animation != null && animation.FrameCount > 0 ? animation.Frames[0] : null;
            r.SortingOrder = order;
        });
        if (animation != null)
        {
            var controller = new AnimatorController();
            controller.AddState(clip, animation);
            go.AddComponent<Animator>(a => a.Controller = controller);
        }
        return go;
    }

    public static UiText Text(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, Color color, int fontScale = 1, TextAlignment alignment = TextAlignment.Center)
    {
        var go = TemplateKit.Element(runtime, name, parent, anchor, position, size);
        return TemplateKit.Label(go, text, color, alignment, fontScale);
    }

    /// <summary>A framed panel in the middle of the screen.</summary>
    public static GameObject Panel(GameRuntime runtime, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var panel = TemplateKit.Element(runtime, name, parent, Middle, position, size);
        TemplateKit.Picture(panel, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        return panel;
    }

    /// <summary>A vertical focus over the buttons, in the order given.</summary>
    public static MenuFocus Focus(GameObject on, Action? back, params UiSelectable[] items)
    {
        var focus = on.AddComponent<MenuFocus>(f => f.onBack = back);
        foreach (var item in items) focus.Add(item);
        return focus;
    }
}
