/*
 * Gives the progression tests a throwaway game on disk, plus builders and comparers for progress
 * records. The ProgressionWorld constructor makes the folders and writes the level catalogue
 * before it creates the runtime over them, then registers one builder per scene. Each scene load
 * runs whatever SceneContent holds at that moment. Records builds levels, references and live
 * checkpoints in short calls, and its AssertEqual overloads walk a record from its flags down to
 * single float bits.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Progression;
using Slingjet.Game.World;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

/// <summary>
/// A runtime with its own temporary data and content folders, the game's four-scene list, and the progression
/// manager's static reset before and after, so tests never see each other's files or managers.
/// </summary>
internal sealed class ProgressionWorld : IDisposable
{
    /// <summary>
    /// Order matters: a scene's position is its build index, so PlayRoom is 2 and Sandbox is 3, as
    /// the buildIndex values in TwoLevels say.
    /// </summary>
    public static readonly string[] Scenes = { "MainMenu", "WorldSelect", "PlayRoom", "Sandbox" };

    public const string TwoLevels =
        """[{"sceneName":"PlayRoom","buildIndex":2,"levelName":"Play Room","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":12},""" +
        """{"sceneName":"Sandbox","buildIndex":3,"levelName":"Sandbox","totalAmountOfMainCollectables":1,"totalAmountOfSideCollectables":4}]""";

    private readonly string root;

    /// <summary>
    /// Pass other JSON text to test a different catalogue; it is written to the content folder as
    /// given, unchecked.
    /// </summary>
    public ProgressionWorld(string catalogue = TwoLevels)
    {
        // The GUID gives each instance its own folder, so tests running side by side don't meet on
        // disk.
        root = Path.Combine(Path.GetTempPath(), "slingjet-progression-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(root, "data");
        ContentFolder = Path.Combine(root, "content");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ContentFolder);
        // Written before the runtime is created, so the catalogue is already there for anything
        // that reads the content folder.
        File.WriteAllText(Path.Combine(ContentFolder, LevelCatalogue.FileName), catalogue);
        Log = new GameLog(null, echoToConsole: false);
        Runtime = new GameRuntime(new EngineOptions
        {
            Paths = new GamePaths(DataFolder, Path.Combine(root, "config"), ContentFolder),
            Log = Log,
        });
        Runtime.Scenes.SetBuildList(Scenes);
        // The lambda looks up SceneContent on each load, not now, so a test can set it after
        // construction; while it is null, a load builds nothing.
        foreach (var name in Scenes) Runtime.Scenes.RegisterBuilder(name, rt => SceneContent?.Invoke(rt));
    }

    public GameRuntime Runtime { get; }
    public GameLog Log { get; }
    public string DataFolder { get; }
    public string ContentFolder { get; }
    public string SavePath => Path.Combine(DataFolder, SaveStore.FileName);

    /// <summary>What every scene load builds (a manager, checkpoints), when set.</summary>
    public Action<GameRuntime>? SceneContent { get; set; }

    /// <summary>
    /// Each use filters the log again, so a test can check it, act, and check it again.
    /// </summary>
    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.StartsWith("[warning]"));

    /// <summary>
    /// A second store on the same folder acts as a restarted game: it gets only the folder and the
    /// log, so what it loads must come from disk.
    /// </summary>
    public SaveStore NewStore() => new(DataFolder, Log);

    public ProgressionManager CreateManager()
    {
        var gameObject = new GameObject("ProgressionManager", Runtime);
        return gameObject.AddComponent<ProgressionManager>();
    }

    /// <summary>
    /// Turns the name into a build index first, so the scene must be in the build list set by the
    /// constructor.
    /// </summary>
    public void Load(string sceneName) => Runtime.Scenes.LoadSceneNow(Runtime.Scenes.IndexOf(sceneName));

    /// <summary>Files of the data folder, by name.</summary>
    public string[] DataFiles() => Directory.GetFiles(DataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // An IOException, such as a file still held open, is swallowed so that cleanup cannot fail
        // a test that passed. Other exception types still get out.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

internal static class Records
{
    public static MinifiedMainCollectable CollectableRef(int id, string name, float x, float y, float z = 0) =>
        new() { id = id, name = name, position = new Vector3(x, y, z) };

    public static MinifiedCheckpoint CheckpointRef(int id, string name, float x, float y, float z = 0) =>
        new() { id = id, name = name, position = new Vector3(x, y, z) };

    /// <summary>
    /// The scene name doubles as the level name, and the default index 2 is PlayRoom's place in
    /// Scenes. Fields not set here keep the defaults of Level.
    /// </summary>
    public static Level NewLevel(string sceneName, int buildIndex = 2) => new() { sceneName = sceneName, buildIndex = buildIndex, levelName = sceneName };

    /// <summary>
    /// The list is new but the Level objects are the caller's own, so a change to record.levels[0]
    /// is also seen through the variable that was passed in.
    /// </summary>
    public static Record WithLevels(params Level[] levels) => new() { levels = levels.ToList(), ID = 16 };

    /// <summary>
    /// Builds a checkpoint with a child object as its respawn point. The offset is relative: a
    /// checkpoint at (10, 3, 0) with offset (0, 1, 0) respawns at (10, 4, 0). Without an offset
    /// both points coincide.
    /// </summary>
    public static Checkpoint PlaceCheckpoint(GameRuntime runtime, int id, string name, Vector3 position, Vector3? respawnOffset = null)
    {
        var gameObject = new GameObject(name, runtime);
        gameObject.Transform.Position = position;
        var respawn = new GameObject(name + " respawn", runtime);
        respawn.Transform.SetParent(gameObject.Transform);
        // Set after the parent, so that the value is measured from the checkpoint.
        respawn.Transform.LocalPosition = respawnOffset ?? Vector3.Zero;
        return gameObject.AddComponent<Checkpoint>(c => { c.id = id; c.CheckpointTransform = respawn.Transform; });
    }

    /// <summary>Field-by-field equality of two records (floats by value, NaN equal to NaN), naming the first difference.</summary>
    public static void AssertEqual(Record expected, Record actual)
    {
        Assert.Equal(expected.pickedUpJetpack, actual.pickedUpJetpack);
        Assert.Equal(expected.displayedTutorial, actual.displayedTutorial);
        Assert.Equal(expected.introPlayed, actual.introPlayed);
        Assert.Equal(expected.ID, actual.ID);
        // Compared by value, not by reference, because a record that was read back holds its own
        // copy of the latest level.
        AssertEqual(expected.latestLevel, actual.latestLevel, "latestLevel");
        // Checking the counts first keeps the index loop from running past the end of a shorter
        // list.
        Assert.Equal(expected.levels.Count, actual.levels.Count);
        for (int i = 0; i < expected.levels.Count; i++) AssertEqual(expected.levels[i], actual.levels[i], $"levels[{i}]");
    }

    /// <summary>
    /// The where text grows on the way down, so a failure reads like
    /// "levels[0].mainCollectables[1].name: ...".
    /// </summary>
    public static void AssertEqual(Level? expected, Level? actual, string where)
    {
        // With at least one side null, the comparison holds only when both are, so two nulls pass
        // and one null fails.
        if (expected == null || actual == null) { Assert.True(expected == actual, $"{where}: one is null"); return; }
        Assert.True(expected.sceneName == actual.sceneName, $"{where}.sceneName: {expected.sceneName} != {actual.sceneName}");
        Assert.True(expected.levelName == actual.levelName, $"{where}.levelName: {expected.levelName} != {actual.levelName}");
        Assert.Equal(
            (expected.buildIndex, expected.totalAmountOfMainCollectables, expected.totalAmountOfSideCollectables, expected.unlocked,
             expected.amountOfMainCollectables, expected.amountOfSideCollectables, expected.amountOfDeaths, expected.completed),
            (actual.buildIndex, actual.totalAmountOfMainCollectables, actual.totalAmountOfSideCollectables, actual.unlocked,
             actual.amountOfMainCollectables, actual.amountOfSideCollectables, actual.amountOfDeaths, actual.completed));
        Assert.Equal(expected.mainCollectables.Count, actual.mainCollectables.Count);
        for (int i = 0; i < expected.mainCollectables.Count; i++)
        {
            var e = expected.mainCollectables[i];
            var a = actual.mainCollectables[i];
            AssertReference(e.id, e.name, e.position, a.id, a.name, a.position, $"{where}.mainCollectables[{i}]");
        }
        if (expected.latestCheckpoint == null || actual.latestCheckpoint == null)
            Assert.True(expected.latestCheckpoint == actual.latestCheckpoint, $"{where}.latestCheckpoint: one is null");
        else
        {
            AssertReference(expected.latestCheckpoint.id, expected.latestCheckpoint.name, expected.latestCheckpoint.position,
                actual.latestCheckpoint.id, actual.latestCheckpoint.name, actual.latestCheckpoint.position, $"{where}.latestCheckpoint");
            Assert.Equal(expected.latestCheckpoint.mainCollectablesTaken, actual.latestCheckpoint.mainCollectablesTaken);
            Assert.Equal(expected.latestCheckpoint.sideCollectablesTaken, actual.latestCheckpoint.sideCollectablesTaken);
        }
    }

    /// <summary>
    /// Takes loose fields instead of an object, so collectables and checkpoints, which are
    /// different types, share one check.
    /// </summary>
    private static void AssertReference(int id, string? name, Vector3 position, int actualId, string? actualName, Vector3 actualPosition, string where)
    {
        Assert.True(id == actualId, $"{where}.id: {id} != {actualId}");
        Assert.True(name == actualName, $"{where}.name: {name} != {actualName}");
        // Vector3's own == would not do: it treats NaN as different from NaN, and -0 as equal to
        // 0.
        Assert.True(SameFloat(position.X, actualPosition.X) && SameFloat(position.Y, actualPosition.Y) && SameFloat(position.Z, actualPosition.Z),
            $"{where}.position: {position} != {actualPosition}");
    }

    /// <summary>The same 32-bit value (so -0 differs from 0); any NaN equals any NaN.</summary>
    public static bool SameFloat(float a, float b) =>
        float.IsNaN(a) ? float.IsNaN(b) : BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
