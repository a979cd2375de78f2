using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>Small builders for the interface templates: placed elements, labels, pictures and buttons.</summary>
internal static class UiParts
{
    public const string Sheet = "ui";

    /// <summary>Ink of text on the light button and panel art.</summary>
    public static readonly Color DarkInk = Color.FromBytes(0x3A, 0x1F, 0x14);
    public static readonly Color LightInk = Color.White;

    /// <summary>An element anchored at a point of its parent, with its pivot at the same point unless given.</summary>
    public static GameObject Element(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, runtime) { Layer = GameLayers.UI };
        go.Transform.SetParent(parent);
        go.AddComponent<UiRect>(r =>
        {
            r.Anchor = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = position;
            r.Size = size;
        });
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Stretched(GameRuntime runtime, string name, Transform parent)
    {
        var go = new GameObject(name, runtime) { Layer = GameLayers.UI };
        go.Transform.SetParent(parent);
        go.AddComponent<UiRect>(r => r.Stretch());
        return go;
    }

    public static UiText Label(GameObject go, string text, Color color, TextAlignment alignment = TextAlignment.Center, int fontScale = 1) =>
        go.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Color = color;
            t.Alignment = alignment;
            t.FontScale = fontScale;
        });

    public static UiImage Picture(GameObject go, Sprite? sprite, Color? color = null) =>
        go.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
        });

    /// <summary>A 9-sliced button with a centred caption; the click is wired by the caller.</summary>
    public static UiButton Button(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var go = Element(runtime, name, parent, anchor, position, size);
        var image = Picture(go, TrySprite(runtime, Sheet, "button"));
        var button = go.AddComponent<UiButton>(b => b.TargetGraphic = image);
        var text = Stretched(runtime, name + " Label", go.Transform);
        Label(text, caption, DarkInk);
        return button;
    }


}
