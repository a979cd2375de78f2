/*
 * Builds level objects in code so the object tests need no level data. Trigger makes the common
 * base of position, circle trigger and sprite, and the booster and cannon builders add their own
 * components to it, while Energy starts from a bare object. Settings are applied in the callback
 * given to AddComponent, and the animator and audio source go on before the main component that
 * works with them. CountTriggers then lets a test watch an animator from frame to frame.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;

namespace Slingjet.Game.Tests.Objects;

/// <summary>Level objects built by hand for the tests: a trigger of a given size on layer "Trigger", with the component.</summary>
internal static class ObjectKit
{
    public static readonly int TriggerLayer = GameLayers.Trigger;

    /// <summary>An animator whose parameters are the ones the object kinds use, on one still state.</summary>
    public static AnimatorController Controller()
    {
        // A fresh controller is made per call. Parameter names come from the game classes' own
        // constants, so a renamed trigger stays in step with the tests.
        var c = new AnimatorController("test");
        c.AddState("still", null);
        c.AddTrigger(CirclingEnergy.CircleTrigger);
        c.AddTrigger(Slingjet.Game.Objects.InstantBooster.LaunchTrigger);
        c.AddBool(CanonicBoosterAnimation.ChargingFlag);
        return c;
    }

    public static GameObject Trigger(GameRuntime runtime, string name, Vector2 at, float radius = 0.5f, float rotation = 0f)
    {
        // Layer, position and rotation are set before the collider is added, so the collider
        // starts out in its final place.
        var go = new GameObject(name, runtime) { Layer = TriggerLayer };
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.Rotation = rotation;
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        go.AddComponent<SpriteRenderer>();
        return go;
    }

    public static InstantBooster InstantBooster(GameRuntime runtime, Vector2 at, float force, float rotation = 0f, float respawnTime = 1f,
        CirclingEnergy[]? energies = null)
    {
        var go = Trigger(runtime, "Booster", at, rotation: rotation);
        var animator = go.AddComponent<Animator>(a => a.Controller = Controller());
        go.AddComponent<AudioSource>();
        return go.AddComponent<InstantBooster>(b =>
        {
            b.force = force;
            b.respawnTime = respawnTime;
            b.launchAnimator = animator;
            // With no energies given the booster gets an empty array, so the field is not null.
            b.circlingEnergies = energies ?? Array.Empty<CirclingEnergy>();
        });
    }

    public static CirclingEnergy Energy(GameRuntime runtime, bool withAnimator = true, float interval = 1f)
    {
        var go = new GameObject("Energy", runtime);
        go.AddComponent<SpriteRenderer>();
        // Without an animator the energy is configured with a null one, which lets a test cover
        // that case.
        var animator = withAnimator ? go.AddComponent<Animator>(a => a.Controller = Controller()) : null;
        return go.AddComponent<CirclingEnergy>(e =>
        {
            e.animator = animator;
            e.circleInterval = interval;
        });
    }

    /// <summary>A cannon whose arrow hangs under an aim object turned to <paramref name="aimRotation"/> degrees.</summary>
    public static CanonicBooster Cannon(GameRuntime runtime, Vector2 at, float force, float aimRotation = 0f, float dragSpeed = 2f, float rearmTime = 1.5f)
    {
        // Assigned inside the callback below, so the return relies on BuildBatch having run that
        // callback by the time it comes back.
        CanonicBooster cannon = null!;
        runtime.BuildBatch(() =>
        {
            var go = Trigger(runtime, "Cannon", at);
            var aim = new GameObject("Aim", runtime);
            // The parent is set before the local position, which is relative to it; zero then puts
            // the aim on the cannon's centre. The arrow hangs under the aim and so takes on its
            // turn.
            aim.Transform.SetParent(go.Transform);
            aim.Transform.LocalPosition = Vector3.Zero;
            aim.Transform.Rotation = aimRotation;
            var arrowObject = new GameObject("Arrow", runtime);
            arrowObject.Transform.SetParent(aim.Transform);
            var arrow = arrowObject.AddComponent<SpriteRenderer>();
            go.AddComponent<Animator>(a => a.Controller = Controller());
            go.AddComponent<AudioSource>();
            cannon = go.AddComponent<CanonicBooster>(c =>
            {
                c.force = force;
                c.dragSpeed = dragSpeed;
                c.rearmTime = rearmTime;
                c.aimingArrow = arrow;
            });
            go.AddComponent<CanonicBoosterAnimation>();
        });
        return cannon;
    }

    /// <summary>Counts the "Circle" triggers an animator receives (polled once a frame, then consumed).</summary>
    public static int CountTriggers(Action frame, Animator animator, string trigger, int frames)
    {
        int count = 0;
        for (int i = 0; i < frames; i++)
        {
            // The frame runs before the check, so a trigger set during it is counted in the same
            // pass, at most one per frame. Without the reset, a trigger set once could be counted
            // again on later frames. The name watched is the trigger argument, not a fixed one.
            frame();
            if (!animator.IsTriggerSet(trigger)) continue;
            count++;
            animator.ResetTrigger(trigger);
        }
        return count;
    }
}
