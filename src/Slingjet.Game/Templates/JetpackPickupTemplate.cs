/*
 * Places the jetpack pickup of a level. The template supplies a trigger circle, a looping sprite
 * and the pickup component, but no sound. Build instantiates it for a map object, names it, and
 * subscribes a sound on a second object to its pickup event, so a pickup made straight from the
 * template is silent.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// The jetpack standing in a level, glowing until the player takes it. Map class <c>JetpackPickup</c> (at most one
/// per level). Its sound plays from an object of its own, since the pickup goes the moment it is taken.
/// </summary>
public sealed class JetpackPickupTemplate : ObjectKind
{
    public const string Sheet = CannonTemplate.Sheet;
    public const float TriggerRadius = 0.5f;
    /// <summary>
    /// Lower than the orders PlayerTemplate gives the jet trail (-1) and the jets (-2 and -1).
    /// </summary>
    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("JetpackPickup", BuildTemplate);


    public override ObjectClassSpec Class { get; } = new(ObjectClasses.JetpackPickup, MapShapes.Spot, Array.Empty<PropertySpec>(),
        "The jetpack: until it is taken the player can only hop (at most one per level).",
        Layer: GameLayers.Trigger, Collider: MapCollider.Trigger);

    public override string Guide => """
        The jetpack, standing where the player finds it. Until it is taken, in this visit or any earlier one, the player
        can only hop; taking it shows the jetpack on the player's back and enables jumps for good (later visits hide the
        pickup). Place it within hopping reach of the start. At most one per level.
        """;

    private static GameObject BuildTemplate(GameRuntime runtime)
    {
        var go = new GameObject("JetpackPickup", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        LoopingSprite(go, Sheet, "jetpack_pickup_idle", Order);
        go.AddComponent<JetpackPickup>();
        return go;
    }

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        // Not a child of the pickup and not returned: a caller that removes the returned object
        // leaves this one behind. A pickup named "Pack" gets "Pack Sound".
        var soundObject = new GameObject(go.Name + " Sound", runtime);
        var sound = Sound(soundObject, "jetpack_pickup");
        // The subscription keeps the source reachable, and the clip is read when the event fires,
        // not here.
        go.GetComponent<JetpackPickup>()!.OnJetpackPickup.Subscribe(() => sound.PlayOneShot(sound.Clip));
        return go;
    }
}
