using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.Flow;

/// <summary>
/// A runtime over its own data folder and a content folder holding a small level catalogue beside the game's
/// art and sound, with a scene list of two menus, an intro, three levels and a plain scene. Scene contents are
/// set per test; the managers' statics are cleared before and after.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly string[] Scenes = { "MainMenu", "WorldSelect", "Intro", "L1", "L2", "L3", "Plain" };
    public const int IntroIndex = 2, L1 = 3, L2 = 4, L3 = 5, Plain = 6;

    private const string Catalogue =
        """[{"sceneName":"L1","buildIndex":3,"levelName":"First Steps","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":10},""" +
        """{"sceneName":"L2","buildIndex":4,"levelName":"Second","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":10},""" +
        """{"sceneName":"L3","buildIndex":5,"levelName":"Third","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":10}]""";

    private readonly string root;
    private readonly Dictionary<string, Action<GameRuntime>> contents = new();

    public FlowWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "slingjet-flow-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(root, "data");
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, LevelCatalogue.FileName), Catalogue);
        ContentCopy.Add(content, "sprites", "audio", "fonts");

        Log = new GameLog(null, echoToConsole: false);
        Runtime = new GameRuntime(new EngineOptions
        {
            Paths = new GamePaths(DataFolder, Path.Combine(root, "config"), content),
            Log = Log,
        });
        Runtime.Scenes.SetBuildList(Scenes);
        foreach (var name in Scenes)
        {
            string scene = name;
            Runtime.Scenes.RegisterBuilder(scene, rt => { if (contents.TryGetValue(scene, out var build)) build(rt); });
        }
    }

    public GameRuntime Runtime { get; }
    public GameLog Log { get; }
    public string DataFolder { get; }
    public string SavePath => Path.Combine(DataFolder, SaveStore.FileName);

    public void Define(string scene, Action<GameRuntime> build) => contents[scene] = build;

    public void Load(int index) => Runtime.Scenes.LoadSceneNow(index);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Run(float seconds)
    {
        float end = Runtime.Time.Time + seconds - 1e-4f;
        while (Runtime.Time.Time < end) Runtime.Frame(Frame);
    }

    public ProgressionManager Progress => ProgressionManager.Instance(Runtime)!;
    public PlayerManager Player => Runtime.FindFirst<PlayerManager>()!;
    public PlayerMovement Movement => Player.GetComponent<PlayerMovement>()!;
    public Vector3 PlayerPosition => Player.Transform.Position;

    /// <summary>Components that threw (the runtime logs and carries on), so a test cannot pass over a crash.</summary>
    public IEnumerable<string> Failures => Log.Lines.Where(l => l.Contains(" failed", StringComparison.Ordinal));

    public void Dispose()
    {
        var failures = Failures.ToList();
        Runtime.Time.TimeScale = 1f;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        if (failures.Count > 0) throw new Xunit.Sdk.XunitException("Components failed:\n" + string.Join("\n", failures));
    }
}

/// <summary>Scene contents for the flow tests.</summary>
internal static class FlowScenes
{
    /// <summary>Respawn points of a level's checkpoints: id 1 is the world's initial one.</summary>
    public static readonly (int Id, Vector3 Respawn)[] ThreeCheckpoints =
    {
        (1, new Vector3(-4, 1, 0)),
        (2, new Vector3(6, 3, 0)),
        (3, new Vector3(14, -2, 0)),
    };

    /// <summary>A level: camera, checkpoints with offset respawn points, a world manager and a game manager.</summary>
    public static void Level(GameRuntime runtime) => Level(runtime, withGameManager: true);

    public static void Level(GameRuntime runtime, bool withGameManager, Action<GameRuntime>? extra = null)
    {
        if (withGameManager) GameManagerTemplate.AddGameManager(runtime);
        var camera = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<VirtualCamera>();

        Checkpoint? first = null;
        foreach (var (id, respawn) in ThreeCheckpoints)
        {
            var go = new GameObject("Checkpoint " + id, runtime);
            go.Transform.Position = respawn + new Vector3(0.5f, -0.5f, 0);
            var point = new GameObject("Respawn " + id, runtime);
            point.Transform.SetParent(go.Transform);
            point.Transform.Position = respawn;
            var checkpoint = go.AddComponent<Checkpoint>(c =>
            {
                c.id = id;
                c.checkpointTransform = point.Transform;
            });
            first ??= checkpoint;
        }
        new GameObject("World", runtime).AddComponent<WorldManager>(w => w.initialCheckpoint = first);
        extra?.Invoke(runtime);
    }

    public static Checkpoint CheckpointWithId(GameRuntime runtime, int id) =>
        runtime.FindAll<Checkpoint>().Single(c => c.GetId() == id);

    /// <summary>Where the bootstrap puts the player for a checkpoint: 0.2 above its respawn point, at depth 0.</summary>
    public static Vector3 Above(int id)
    {
        var respawn = ThreeCheckpoints.Single(c => c.Id == id).Respawn;
        return new Vector3(respawn.X, respawn.Y + 0.2f, 0);
    }
}
