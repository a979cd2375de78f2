using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.World;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// Dresses the scene objects of the world's structure and its pickups: checkpoint beacons, coins and stars, the finish
/// flag and rocket, with their sprites, animations, particles and sounds. Missing art or sound leaves the object
/// working but unseen or silent, with one warning naming the file.
/// </summary>
public static class WorldParts
{
    // Drawing order inside the default sorting layer: behind the player (0), in front of tile objects (-10).
    public const int CheckpointOrder = -6;
    public const int FinishOrder = -5;
    public const int CollectableOrder = -4;
    public const int RocketOrder = 5;

    /// <summary>Height of the beacon's lamp over the floor, units: its sparks fly from there.</summary>
    private const float LampHeight = 1.6f;

    /// <summary>How long a checkpoint's sparks are emitted when it lights, seconds.</summary>
    private const float CheckpointSparkSeconds = 0.25f;

    // ---- checkpoint ----------------------------------------------------------------------------------------

    /// <summary>
    /// Makes a checkpoint of an object whose trigger is in place: the beacon standing on the bottom edge of the
    /// trigger (<paramref name="floorY"/> below the object's centre), its sparks and its sound.
    /// </summary>
    public static Checkpoint Checkpoint(GameObject go, int id, Transform? respawnPoint, float floorY)
    {
        var runtime = go.Runtime;
        var beacon = Child(runtime, "Beacon", go, new Vector3(0f, floorY, 0f));
        beacon.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TrySprite(runtime, "checkpoint", "dark_0");
            r.SortingOrder = CheckpointOrder;
        });
        var controller = CheckpointController(runtime);
        if (controller != null) beacon.AddComponent<Animator>(a => a.Controller = controller);

        var sparks = Child(runtime, "Sparks", go, new Vector3(0f, floorY + LampHeight, 0f));
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnCreate = false;
            p.Looping = false;
            p.Duration = CheckpointSparkSeconds;
            p.EmissionRate = 80f;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 3f;
            p.StartSize = 0.2f;
            p.ShapeAngle = 70f;
            p.ShapeDirection = 90f;
            p.GravityModifier = 0.6f;
            p.StartColor = Color.FromBytes(0x8c, 0xd6, 0x5a);
            p.ColorOverLife = new ColorGradient(Color.FromBytes(0xf8, 0xf8, 0xf2), Color.FromBytes(0x3c, 0x96, 0x50, 0));
            p.SizeOverLifeEnd = 0.4f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Sprite = TrySprite(runtime, "particles", "sparkle");
        });

        var checkpoint = go.AddComponent<Checkpoint>(c =>
        {
            c.id = id;
            c.checkpointTransform = respawnPoint;
        });
        go.AddComponent<AudioSource>(s => s.Clip = TrySound(runtime, "checkpoint"));
        go.AddComponent<ActivateSound>(s => s.checkpoint = checkpoint);
        return checkpoint;
    }

    /// <summary>Dark until "isCollected"; then a flash that settles into the lit loop; dark again when it goes off.</summary>
    public static AnimatorController? CheckpointController(GameRuntime runtime)
    {
        var dark = TryClip(runtime, "checkpoint", "dark");
        var activate = TryClip(runtime, "checkpoint", "activate");
        var lit = TryClip(runtime, "checkpoint", "lit");
        if (dark == null || activate == null || lit == null) return null;
        var c = new AnimatorController("Checkpoint");
        c.AddBool(World.Checkpoint.IsCollectedFlag);
        c.AddState("dark", dark);
        c.AddState("activate", activate);
        c.AddState("lit", lit);
        c.AddTransition("dark", "activate").WhenBool(World.Checkpoint.IsCollectedFlag, true);
        c.AddTransition("activate", "lit").AtEnd();
        c.AddTransition("activate", "dark").WhenBool(World.Checkpoint.IsCollectedFlag, false);
        c.AddTransition("lit", "dark").WhenBool(World.Checkpoint.IsCollectedFlag, false);
        return c;
    }

    // ---- collectables --------------------------------------------------------------------------------------

    public static SideCollectable Coin(GameObject go) =>
        Pickup<SideCollectable>(go, "coin", "coin", c => { });

    public static MainCollectable MainCollectable(GameObject go, int id, float opacity) =>
        Pickup<MainCollectable>(go, "main", "main_collectable", c =>
        {
            c.id = id;
            c.opacity = opacity;
            var ring = Child(go.Runtime, "Outline", go, Vector3.Zero);
            c.outline = ring.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = TrySprite(go.Runtime, "collectables", "main_outline");
                r.SortingOrder = CollectableOrder + 1;
                r.Alpha = 0f;
            });
        });

    /// <summary>A collectable on an object whose trigger is in place: its spinning sprite, collect animation and pickup sound.</summary>
    private static T Pickup<T>(GameObject go, string clipPrefix, string sound, Action<T> author) where T : Collectable, new()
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
            var c = new AnimatorController(clipPrefix);
            c.AddState("idle", idle);
            c.AddState("collect", collect);
            c.AddAnyStateTransition("collect").WhenTrigger(Collectable.CollectTrigger);
            go.AddComponent<Animator>(a => a.Controller = c);
        }
        go.AddComponent<AudioSource>(s => s.Clip = TrySound(runtime, sound));
        return go.AddComponent<T>(c =>
        {
            c.turnOffAfterClip = collect?.Name ?? "";
            author(c);
        });
    }

    // ---- finish --------------------------------------------------------------------------------------------

    /// <summary>The waving flag on the finish's bottom edge, its confetti and its fanfare.</summary>
    public static void FinishDressing(GameObject go, float floorY)
    {
        var runtime = go.Runtime;
        var flag = Child(runtime, "Flag", go, new Vector3(0f, floorY, 0f));
        var wave = TryClip(runtime, "finish", "flag_wave");
        flag.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = wave != null && wave.FrameCount > 0 ? wave.Frame(0) : null;
            r.SortingOrder = FinishOrder;
        });
        if (wave != null) flag.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(wave));

        var confetti = Child(runtime, "Confetti", go, new Vector3(0f, floorY + 1.5f, 0f));
        confetti.AddComponent<ParticleSystem>(p =>
        {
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
            p.ColorOverLife = new ColorGradient(Color.FromBytes(0xff, 0xec, 0x80), Color.FromBytes(0xf4, 0x8a, 0xb6, 0));
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Sprite = TrySprite(runtime, "particles", "sparkle_big");
        });
        go.AddComponent<AudioSource>(s => s.Clip = TrySound(runtime, "finish"));
    }

    /// <summary>Makes a finish rocket of an object: resting until it flies, then its flame and engine sound.</summary>
    public static FinishRocket Rocket(GameObject go, float speed)
    {
        var runtime = go.Runtime;
        var idle = TryClip(runtime, "finish", "rocket_idle");
        var fly = TryClip(runtime, "finish", "rocket_fly");
        var sprite = go.GetComponent<SpriteRenderer>() ?? go.AddComponent<SpriteRenderer>();
        sprite.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : sprite.Sprite;
        sprite.SortingOrder = RocketOrder;
        sprite.DrawSize = null;
        if (idle != null && fly != null)
        {
            var c = new AnimatorController("Rocket");
            c.AddState("idle", idle);
            c.AddState("fly", fly);
            c.AddTransition("idle", "fly").WhenTrigger(FinishRocket.FlyTrigger);
            go.AddComponent<Animator>(a => a.Controller = c);
        }
        go.AddComponent<AudioSource>(s => s.Clip = TrySound(runtime, "rocket"));
        return go.AddComponent<FinishRocket>(r => r.speed = speed);
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    private static GameObject Child(GameRuntime runtime, string name, GameObject parent, Vector3 localPosition)
    {
        var go = new GameObject(name, runtime) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = localPosition;
        return go;
    }



}
