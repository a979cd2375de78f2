using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// A teleporter end: a glowing ring whose trigger reports the player. Map class <c>Teleporter</c>: two ends name
/// each other (or one names the other) with <c>pair</c>; the pair gets one handler with the ends' <c>reverseX</c>
/// and <c>reverseY</c>, and a warp sound at each trip.
/// </summary>
public static class TeleporterTemplate
{
    public const string Sheet = CannonTemplate.Sheet;
    public const float TriggerRadius = 0.45f;
    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("Teleporter", Build);

    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.Teleporter, FromMap);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("Teleporter", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        var glow = TryClip(runtime, Sheet, "teleporter_glow");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = glow != null && glow.FrameCount > 0 ? glow.Frame(0) : null;
            r.SortingOrder = Order;
        });
        if (glow != null) go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(glow));
        go.AddComponent<Teleporter>();
        return go;
    }

    private static GameObject FromMap(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        // The pair's handler is made once both ends exist, by the end with the lower id.
        var other = obj.Properties.GetObject("pair");
        if (other != null && obj.Id < other.Id)
            context.Defer(() => BuildHandler(runtime, context, obj, other));
        return go;
    }

    private static void BuildHandler(GameRuntime runtime, LevelBuildContext context, MapObject one, MapObject two)
    {
        var a = context.ResolveComponent<Teleporter>(one);
        var b = context.ResolveComponent<Teleporter>(two);
        if (a == null || b == null) return;
        var go = new GameObject($"{LevelSceneBuilder.NameOf(one)} ⇄ {LevelSceneBuilder.NameOf(two)}", runtime);
        var sound = go.AddComponent<AudioSource>(s => s.Clip = TrySound(runtime, "teleport"));
        var handler = go.AddComponent<TeleportHandler>(h =>
        {
            h.teleporterOne = a;
            h.teleporterTwo = b;
            h.reverseX = one.Properties.GetBool("reverseX") || two.Properties.GetBool("reverseX");
            h.reverseY = one.Properties.GetBool("reverseY") || two.Properties.GetBool("reverseY");
        });
        handler.OnTeleport.Subscribe(() => sound.PlayOneShot(sound.Clip));
    }
}
