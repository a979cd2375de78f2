/*
 * Turns a map spot into the rocket that a finish can refer to. Build takes the default object for
 * the spot and hands it to Dress with the map's speed; Dress adds the picture, the animation, the
 * sound and, last, the FinishRocket it returns. Dress needs only an object and a speed, so it does
 * not depend on a map. Clips that come back null cost the rocket its animation, but it still gets
 * its FinishRocket.
 */
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>The rocket at the finish: resting until it flies, then its flame and engine sound.</summary>
public sealed class FinishRocketTemplate : ObjectKind
{
    /// <summary>Drawn in front of the player, who climbs in.</summary>
    public const int RocketOrder = 5;

    public static readonly PropertySpec Speed = new("speed", MapPropertyType.Float, false, 2f,
        "Starting climb speed, tiles per second.", Check: PropertyChecks.NotNegative);

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.FinishRocket, MapShapes.Spot, new[] { Speed },
        "The rocket at the finish.");

    public override string Guide => "The rocket beside the finish, placed at its pivot: the tips of its fins, 10 pixels above its base.";

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        Dress(go, mapObject.Float(Speed));
        return go;
    }

    /// <summary>Makes a finish rocket of an object.</summary>
    public static FinishRocket Dress(GameObject go, float speed)
    {
        var runtime = go.Runtime;
        var idle = TryClip(runtime, "finish", "rocket_idle");
        var fly = TryClip(runtime, "finish", "rocket_fly");
        var sprite = go.GetComponent<SpriteRenderer>() ?? go.AddComponent<SpriteRenderer>();
        // With no idle frame, the renderer keeps whatever sprite it already has.
        sprite.Sprite = FirstFrame(idle) ?? sprite.Sprite;
        sprite.SortingOrder = RocketOrder;
        sprite.DrawSize = null;
        // The transition joins both states, so one missing clip means no Animator at all.
        if (idle != null && fly != null)
        {
            var c = new AnimatorController("Rocket");
            c.AddState("idle", idle);
            c.AddState("fly", fly);
            // No transition leads back: once the trigger fires, the controller stays in "fly".
            c.AddTransition("idle", "fly").WhenTrigger(FinishRocket.FlyTrigger);
            go.AddComponent<Animator>(a => a.Controller = c);
        }
        Sound(go, "rocket");
        return go.AddComponent<FinishRocket>(r => r.speed = speed);
    }
}
