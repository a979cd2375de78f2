using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Tests.Flow;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.World;

/// <summary>
/// Level contents for the world tests: the level camera (confinement and zoom), three dressed checkpoints with
/// trigger areas around their respawn points (id 1 is the initial one, where the player starts), a world manager
/// and a game manager; extras add rooms, pickups or a finish.
/// </summary>
internal static class WorldScenes
{
    public static readonly (int Id, Vector3 Respawn)[] Checkpoints =
    {
        (1, new Vector3(-4, 1, 0)),
        (2, new Vector3(6, 3, 0)),
        (3, new Vector3(14, -2, 0)),
    };

    /// <summary>Where the game manager puts the player at the start: above checkpoint 1.</summary>
    public static Vector3 Start => Checkpoints[0].Respawn + new Vector3(0, 0.2f, 0);

    public static void Level(GameRuntime runtime, Action<GameRuntime>? extra = null)
    {
        GameManagerTemplate.AddGameManager(runtime);
        MainCameraTemplate.AddCamera(runtime, new Vector3(0, 0, -10), firstRoomShape: null);
        Checkpoint? first = null;
        foreach (var (id, respawn) in Checkpoints)
        {
            var go = new GameObject("Checkpoint " + id, runtime) { Layer = GameLayers.Trigger };
            go.Transform.Position = respawn;
            go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1f, 2f); c.IsTrigger = true; });
            var point = new GameObject("RespawnPoint", runtime);
            point.Transform.SetParent(go.Transform);
            point.Transform.Position = respawn;
            var checkpoint = CheckpointTemplate.Dress(go, id, point.Transform, floorY: -1f);
            first ??= checkpoint;
        }
        new GameObject("WorldManager", runtime).AddComponent<WorldManager>(w =>
        {
            w.initialCheckpoint = first;
            w.worldName = "World 1";
        });
        extra?.Invoke(runtime);
    }

    /// <summary>A trigger area with a tag and layer, to build rooms, entrances and pickups on.</summary>
    public static GameObject Area(GameRuntime runtime, string name, Vector3 centre, Vector2 size, string layer, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name, runtime) { Layer = GameLayers.NameToLayer(layer), Tag = tag };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return go;
    }

    public static Checkpoint CheckpointWithId(GameRuntime runtime, int id) =>
        runtime.FindAll<Checkpoint>().Single(c => c.GetId() == id);

    /// <summary>Loads level L1 with the given extras; the player floats (no gravity) so tests can move it at will.</summary>
    public static FlowWorld Load(Action<GameRuntime>? extra = null, Action<FlowWorld>? beforeLoad = null)
    {
        var world = new FlowWorld();
        world.Define("L1", rt => Level(rt, extra));
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        if (beforeLoad != null)
        {
            world.Load(FlowWorld.Plain);
            beforeLoad(world);
        }
        world.Load(FlowWorld.L1);
        world.Player.DisablePhysics();
        return world;
    }

    /// <summary>Puts the player at a point at rest and runs frames until at least one physics step has seen it there.</summary>
    public static void MovePlayer(FlowWorld world, Vector3 position)
    {
        var body = world.Player.body!;
        world.Player.Transform.Position = position;
        body.Velocity = Vector2.Zero;
        RunSteps(world, 2);
    }

    /// <summary>Runs frames until the given number of physics steps have run.</summary>
    public static void RunSteps(FlowWorld world, int steps)
    {
        float end = world.Runtime.Time.FixedTime + steps * GameTime.FixedStep - 1e-4f;
        while (world.Runtime.Time.FixedTime < end) world.Step();
    }
}
