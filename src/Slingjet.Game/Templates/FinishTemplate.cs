/*
 * Turns a map area into the end of a level. Build dresses the area's object with flag, confetti
 * and fanfare, resolves the rocket the map names, builds a finish screen, and only then adds the
 * Finish component that holds rocket and screen together. Dress is separate and needs only an
 * object and the height of its floor, measured from that object.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>The finish: its flag, confetti and fanfare, its rocket and the finish screen.</summary>
public sealed class FinishTemplate : ObjectKind
{
    /// <summary>Drawing order inside the default sorting layer: behind the player (0), in front of checkpoints.</summary>
    public const int FinishOrder = -5;

    public static readonly PropertySpec Rocket = new("rocket", MapPropertyType.Object, false, null,
        "The FinishRocket that flies the player away; without one the results show at once.", Targets: new[] { ObjectClasses.FinishRocket });
    public static readonly PropertySpec EndOfWorld = new("endOfWorld", MapPropertyType.Bool, false, false,
        "Forces the end of the world: continuing goes to the world selection. Not needed on the last level of a world: " +
        "the world list (content/worlds.json) and the catalogue tell where a world ends.");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Finish, MapShapes.Area, new[] { Rocket, EndOfWorld },
        "The end of the level.", Layer: GameLayers.Trigger, Collider: MapCollider.Trigger);

    public override string Guide =>
        "The end of the level: touching it records the level as completed and flies the player away in the rocket.";

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        // Half the height below the object's origin is the area's bottom edge. An area 4 tall
        // gives -2, which puts the flag at -2 and the confetti at -0.5.
        Dress(go, -mapObject.Size.Y * 0.5f);
        var rocket = context.ResolveComponent<FinishRocket>(mapObject.Object(Rocket));
        // The end-of-world flag goes to the screen's continue button, not to Finish. The screen
        // comes back inactive, so building it here shows nothing yet.
        var screen = FinishScreenTemplate.Build(runtime, mapObject.Bool(EndOfWorld));
        go.AddComponent<Finish>(f =>
        {
            f.finishRocket = rocket;
            f.finishScreen = screen;
        });
        return go;
    }

    /// <summary>The waving flag on the finish's bottom edge, its confetti and its fanfare.</summary>
    public static void Dress(GameObject go, float floorY)
    {
        var runtime = go.Runtime;
        var flag = Child("Flag", go, new Vector3(0f, floorY, 0f), go.Layer);
        var wave = TryClip(runtime, "finish", "flag_wave");
        flag.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = FirstFrame(wave);
            r.SortingOrder = FinishOrder;
        });
        // Without the clip the flag object still exists, but has neither a first frame nor an
        // Animator.
        if (wave != null) flag.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(wave));

        var confetti = Child("Confetti", go, new Vector3(0f, floorY + 1.5f, 0f), go.Layer);
        confetti.AddComponent<ParticleSystem>(p =>
        {
            // The burst waits until something plays it, then runs once. At 120 a second for 0.4
            // seconds it emits about 48 particles, and the last are gone roughly 1.6 seconds after
            // the start.
            p.PlayOnCreate = false;
            p.Looping = false;
            p.Duration = 0.4f;
            p.EmissionRate = 120f;
            p.StartLifetime = 1.2f;
            p.StartSpeed = 5f;
            p.StartSize = 0.25f;
            p.ShapeAngle = 50f;
            p.ShapeDirection = 90f;
            p.GravityModifier = 0.8f;
            p.StartColor = Color.FromBytes(0xfc, 0xb8, 0x36);
            // The end colour has alpha 0, so particles fade out instead of vanishing abruptly.
            p.ColorOverLife = new ColorGradient(Color.FromBytes(0xff, 0xec, 0x80), Color.FromBytes(0xf4, 0x8a, 0xb6, 0));
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Sprite = TrySprite(runtime, "particles", "sparkle_big");
        });
        Sound(go, "finish");
    }
}
