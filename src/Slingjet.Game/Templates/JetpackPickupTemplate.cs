using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// The jetpack standing in a level, glowing until the player takes it. Map class <c>JetpackPickup</c> (at most one
/// per level). Its sound plays from an object of its own, since the pickup goes the moment it is taken.
/// </summary>
public static class JetpackPickupTemplate
{
    public const string Sheet = CannonTemplate.Sheet;
    public const float TriggerRadius = 0.5f;
    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("JetpackPickup", Build);

    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.JetpackPickup, FromMap);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("JetpackPickup", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        var idle = TryClip(runtime, Sheet, "jetpack_pickup_idle");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : null;
            r.SortingOrder = Order;
        });
        if (idle != null) go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(idle));
        go.AddComponent<JetpackPickup>();
        return go;
    }

    private static GameObject FromMap(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        var soundObject = new GameObject(go.Name + " Sound", runtime);
        var sound = soundObject.AddComponent<AudioSource>(s => s.Clip = TrySound(runtime, "jetpack_pickup"));
        go.GetComponent<JetpackPickup>()!.OnJetpackPickup.Subscribe(() => sound.PlayOneShot(sound.Clip));
        return go;
    }
}
