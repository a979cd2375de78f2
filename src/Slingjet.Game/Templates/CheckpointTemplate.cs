using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>A checkpoint: its beacon, sparks and sound, and the respawn point the player comes back to.</summary>
public sealed class CheckpointTemplate : ObjectKind
{
    /// <summary>Drawing order inside the default sorting layer: behind the player (0), in front of tile objects (-10).</summary>
    public const int CheckpointOrder = -6;

    /// <summary>How long a checkpoint's sparks are emitted when it lights, seconds.</summary>
    private const float SparkSeconds = 0.25f;

    /// <summary>Height of the beacon's lamp over the floor, units: its sparks fly from there.</summary>
    private const float LampHeight = 1.6f;

    public static readonly PropertySpec Id = new("id", MapPropertyType.Int, true, null,
        "Number of the checkpoint, unique in the level; saved games refer to it, so do not renumber a shipped level's checkpoints.");
    public static readonly PropertySpec RespawnHeight = new("respawnHeight", MapPropertyType.Float, false, null,
        "Height of the respawn point above the rectangle's bottom edge, tiles; the rectangle's centre when left out.",
        Check: PropertyChecks.NotNegative);

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Checkpoint, MapShapes.Box, new[] { Id, RespawnHeight },
        "Touching it makes it the place where the player respawns.", Layer: GameLayers.Trigger, Collider: MapCollider.Trigger);

    public override string Guide =>
        "Touching it makes it the place where the player respawns after a death and resumes after a restart. Draw it\n" +
        "standing on the ground, 1 tile wide and 2 tall. The player respawns 0.2 tiles above its respawn point.";

    protected internal override void AddStandardParts(GameObject go, MapObject mapObject)
    {
        var respawn = new GameObject(LevelSceneBuilder.RespawnPointName, go.Runtime);
        respawn.Transform.SetParent(go.Transform);
        respawn.Transform.Position = new Vector3(LevelBuildContext.RespawnPoint(mapObject), 0);
    }

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        var respawn = go.Transform.Find(LevelSceneBuilder.RespawnPointName);
        Dress(go, mapObject.Int(Id), respawn, -mapObject.Size.Y * 0.5f);
        return go;
    }

    /// <summary>
    /// Makes a checkpoint of an object whose trigger is in place: the beacon standing on the bottom edge of the
    /// trigger (<paramref name="floorY"/> below the object's centre), its sparks and its sound.
    /// </summary>
    public static Checkpoint Dress(GameObject go, int id, Transform? respawnPoint, float floorY)
    {
        var runtime = go.Runtime;
        var beacon = Child("Beacon", go, new Vector3(0f, floorY, 0f), go.Layer);
        beacon.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TrySprite(runtime, "checkpoint", "dark_0");
            r.SortingOrder = CheckpointOrder;
        });
        var controller = Controller(runtime);
        if (controller != null) beacon.AddComponent<Animator>(a => a.Controller = controller);

        var sparks = Child("Sparks", go, new Vector3(0f, floorY + LampHeight, 0f), go.Layer);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnCreate = false;
            p.Looping = false;
            p.Duration = SparkSeconds;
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
        Sound(go, "checkpoint");
        go.AddComponent<ActivateSound>(s => s.checkpoint = checkpoint);
        return checkpoint;
    }

    /// <summary>Dark until "isCollected"; then a flash that settles into the lit loop; dark again when it goes off.</summary>
    public static AnimatorController? Controller(GameRuntime runtime)
    {
        var dark = TryClip(runtime, "checkpoint", "dark");
        var activate = TryClip(runtime, "checkpoint", "activate");
        var lit = TryClip(runtime, "checkpoint", "lit");
        if (dark == null || activate == null || lit == null) return null;
        var c = new AnimatorController("Checkpoint");
        c.AddBool(Checkpoint.IsCollectedFlag);
        c.AddState("dark", dark);
        c.AddState("activate", activate);
        c.AddState("lit", lit);
        c.AddTransition("dark", "activate").WhenBool(Checkpoint.IsCollectedFlag, true);
        c.AddTransition("activate", "lit").AtEnd();
        c.AddTransition("activate", "dark").WhenBool(Checkpoint.IsCollectedFlag, false);
        c.AddTransition("lit", "dark").WhenBool(Checkpoint.IsCollectedFlag, false);
        return c;
    }
}
