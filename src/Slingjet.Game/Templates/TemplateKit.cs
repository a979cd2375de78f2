using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>
/// What templates are built from, shared by every template: child objects, art and sound looked up so that a
/// missing or damaged file gives null and one warning naming it (the object still works, drawn as a plain shape
/// or silent, instead of failing the scene), sound sources, and the interface parts (<c>TemplateKit.Ui.cs</c>).
/// </summary>
public static partial class TemplateKit
{
    /// <summary>A child object at a position relative to its parent; on the given physics layer, else the default one.</summary>
    public static GameObject Child(string name, GameObject parent, Vector3 localPosition, int? layer = null)
    {
        var child = new GameObject(name, parent.Runtime);
        if (layer != null) child.Layer = layer.Value;
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public static Sprite? TrySprite(GameRuntime runtime, string sheet, string frame) =>
        Try(runtime, "Art", () => runtime.Assets.Sprite(sheet, frame));

    public static AnimationClip? TryClip(GameRuntime runtime, string sheet, string clip) =>
        Try(runtime, "Animation", () => runtime.Assets.Clip(sheet, clip));

    public static AudioClip? TrySound(GameRuntime runtime, string name) =>
        Try(runtime, "Sound", () => runtime.Assets.Sound(name));

    /// <summary>The first frame of a clip, or null (a sprite for the state a clip starts in).</summary>
    public static Sprite? FirstFrame(AnimationClip? clip) => clip != null && clip.FrameCount > 0 ? clip.Frame(0) : null;

    /// <summary>
    /// A sprite playing one looping clip of a sheet (an idle glow, a spinning saw), in the default sorting layer at
    /// <paramref name="order"/>; a missing clip leaves the object undrawn, with one warning.
    /// </summary>
    public static AnimationClip? LoopingSprite(GameObject go, string sheet, string clip, int order)
    {
        var frames = TryClip(go.Runtime, sheet, clip);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = FirstFrame(frames);
            r.SortingOrder = order;
        });
        if (frames != null)
        {
            var controller = SharedControllers.Get(go.Runtime, "Looping", frames, () => AnimatorController.Single(frames));
            go.AddComponent<Animator>(a => a.Controller = controller);
        }
        return frames;
    }

    /// <summary>A sound source on the object playing the named sound (silent, with one warning, when it is missing).</summary>
    public static AudioSource Sound(GameObject go, string sound) =>
        go.AddComponent<AudioSource>(s => s.Clip = TrySound(go.Runtime, sound));

    /// <summary>A clip showing nothing (the launch effect's empty frame), for states where a sprite is hidden.</summary>
    public static AnimationClip BlankClip(AssetStore assets) =>
        new("blank", new[] { assets.Sprite("launch_effect", "idle_0") }, 1f, loop: true);

    /// <summary>Drawing order of pickups inside the default sorting layer: behind the player, in front of checkpoints.</summary>
    public const int CollectableOrder = -4;

    /// <summary>
    /// A collectable on an object whose trigger is in place: its spinning sprite, collect animation and pickup
    /// sound (clips "PREFIX_idle" and "PREFIX_collect" of the collectables sheet).
    /// </summary>
    public static T Collectable<T>(GameObject go, string clipPrefix, string sound, Action<T> author) where T : Objects.Collectable, new()
    {
        var runtime = go.Runtime;
        var idle = TryClip(runtime, "collectables", clipPrefix + "_idle");
        var collect = TryClip(runtime, "collectables", clipPrefix + "_collect");
        // A collectable placed as a tile object already shows its tile; the animation takes that renderer over.
        var sprite = go.GetComponent<SpriteRenderer>() ?? go.AddComponent<SpriteRenderer>();
        sprite.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : sprite.Sprite;
        sprite.SortingOrder = CollectableOrder;
        sprite.DrawSize = null;
        if (idle != null && collect != null)
        {
            var controller = SharedControllers.Get(runtime, "Collectable", idle, () =>
            {
                var c = new AnimatorController(clipPrefix);
                c.AddState("idle", idle);
                c.AddState("collect", collect);
                c.AddAnyStateTransition("collect").WhenTrigger(Objects.Collectable.CollectTrigger);
                return c;
            });
            go.AddComponent<Animator>(a => a.Controller = controller);
        }
        Sound(go, sound);
        return go.AddComponent<T>(c =>
        {
            c.turnOffAfterClip = collect?.Name ?? "";
            author(c);
        });
    }

    private static T? Try<T>(GameRuntime runtime, string what, Func<T> load) where T : class
    {
        try { return load(); }
        catch (Exception ex) when (ex is ContentException or IOException)
        {
            runtime.Log.Warning($"{what} missing: {ex.Message}");
            return null;
        }
    }
}
