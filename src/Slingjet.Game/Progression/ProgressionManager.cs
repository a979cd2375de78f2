using Slingjet.Engine;
using Slingjet.Game.World;

namespace Slingjet.Game.Progression;

/// <summary>
/// The persistent singleton through which the game reads and changes progress. It owns the one live
/// <see cref="Progression"/>, replaces a stored record of another generation at start-up, turns the active
/// scene into the level it works on, and writes the save file when asked. Nothing here saves by itself except
/// <see cref="SaveProgression"/> and <see cref="HandleProgression"/>.
/// </summary>
public sealed class ProgressionManager : Component
{
    public const string READPERMISSION = "android.permission.READ_EXTERNAL_STORAGE";
    public const string WRITEPERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>The object template the game creates the manager from when none is alive.</summary>
    public static readonly ObjectTemplate Template = new("ProgressionManager", static runtime =>
    {
        var gameObject = new GameObject("ProgressionManager", runtime);
        gameObject.AddComponent<ProgressionManager>();
        return gameObject;
    });

    /// <summary>
    /// The runtime's current manager, or null. One whose object was destroyed still answers calls until a new
    /// manager takes over; liveness checks use <c>Instance(runtime).Exists()</c>.
    /// </summary>
    public static ProgressionManager? Instance(GameRuntime runtime) => runtime.Services.Get<ProgressionManager>();

    /// <summary>The live progress record; other components call the manager instead of holding it.</summary>
    public Progression progression = new();
    /// <summary>Generation of the record layout and catalogue; a stored record of another generation is replaced.</summary>
    public readonly int ID = 16;

    private ISaveStore store = null!;
    private LevelCatalogue catalogue = null!;

    protected override void OnCreate()
    {
        if (Instance(Runtime).Exists())
        {
            // The manager that came first keeps its in-memory record.
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.Services.Set(this);
        GameObject.KeepAcrossLoads();
        store = SaveStores.Of(Runtime);
        catalogue = LevelCatalogue.For(Runtime);
        progression = Progression.LoadProgression(store, catalogue);
        if (progression.ID != ID)
        {
            // Kept aside rather than destroyed, so an update never loses a player's file.
            if (store.LoadedFromFile) store.KeepAsOld(progression.ID);
            DeleteProgression();
        }
    }

    /// <summary>The save store in use: the runtime's chosen one, else the data folder's data.json.</summary>
    public ISaveStore Store => store;

    private string? ActiveSceneName => Runtime.Scenes.ActiveScene?.Name;

    // ---- saving -----------------------------------------------------------------------------------------

    public void SaveProgression() => progression.SaveProgression(store);

    /// <summary>Marks the active scene's level completed and saves.</summary>
    public void HandleProgression()
    {
        progression.MarkLevelAsCompleted(ActiveSceneName);
        progression.SaveProgression(store);
    }

    /// <summary>Deletes the save file and starts a fresh record from the catalogue; it is written at the next save.</summary>
    public void DeleteProgression()
    {
        progression.DeleteProgression(store);
        progression = Progression.CreateProgression(ID, catalogue);
    }

    // ---- levels -----------------------------------------------------------------------------------------

    public Level? GetLevel(string? sceneName) => progression.GetLevel(sceneName);

    public Level? GetLevel(int buildIndex) => progression.GetLevel(GetSceneNameFromIndex(Runtime, buildIndex));

    /// <summary>Name of the scene at a build index of the runtime's scene list, or null outside the list.</summary>
    public static string? GetSceneNameFromIndex(GameRuntime runtime, int buildIndex) => runtime.Scenes.NameAt(buildIndex);

    public Level? GetFirstUnfinishedLevel() => progression.GetFirstUnfinishedLevel();

    public bool CheckIfLevelExists(int buildIndex) => progression.CheckIfLevelExists(buildIndex);

    public void SetLevelUnlocked(Level? level) => progression.SetLevelUnlocked(level);

    /// <summary>Clears the level's saved checkpoint, so it starts from its beginning.</summary>
    public void ResetLevel(Level? level) => progression.RemoveLevelProgression(level);

    public void ResetCheckpoints() => progression.ResetCheckpoints();

    public void ResetLevels() => progression.RemoveLevelsProgression();

    /// <summary>Remembers the level most recently entered; null leaves the previous one.</summary>
    public void SetLatestLevel(Level? level)
    {
        if (level != null) progression.latestLevel = level;
    }

    public Level? GetLatestLevel() => progression.latestLevel;

    // ---- the active scene's level -----------------------------------------------------------------------

    public void IncreaseAmountOfDeaths(int deaths) => progression.IncreaseAmountOfDeaths(ActiveSceneName, deaths);

    public void IncreaseAmountOfMainCollectables(MinifiedMainCollectable?[]? mainCollectables) =>
        progression.IncreaseAmountOfMainCollectables(ActiveSceneName, mainCollectables);

    public void IncreaseAmountOfSideCollectables(int amount) => progression.IncreaseAmountOfSideCollectables(ActiveSceneName, amount);

    /// <summary>The live collected list of the active scene's level.</summary>
    public List<MinifiedMainCollectable> GetMainCollectables() => progression.GetMainCollectables(ActiveSceneName);

    public void ResetSideCollectables() => progression.ResetSideCollectables(ActiveSceneName);

    public void ResetSideCollectablesAll() => progression.ResetSideCollectablesAll();

    // ---- checkpoints ------------------------------------------------------------------------------------

    /// <summary>Saves a reference to the checkpoint (its id, object name and respawn point) on the active scene's level.</summary>
    public void SetLastActivatedCheckpoint(Checkpoint? checkpoint)
    {
        if (checkpoint == null) return;
        progression.SetLastActivatedCheckpoint(ActiveSceneName, Minify(checkpoint));
    }

    private static MinifiedCheckpoint Minify(Checkpoint checkpoint)
    {
        // The respawn point, not the trigger area, is where the player comes back; without one, the area itself.
        var respawn = checkpoint.CheckpointTransform ?? checkpoint.Transform;
        return new MinifiedCheckpoint
        {
            id = checkpoint.GetId(),
            name = checkpoint.GameObject.Name,
            position = respawn.Position,
        };
    }

    /// <summary>
    /// A checkpoint reached: it becomes the level's saved checkpoint with what the visit holds (entering the level
    /// again resumes here holding it), the main collectables the player took since the last one are recorded (they
    /// must not be lost with what lies behind), and the save file is written now rather than at the level's end.
    /// </summary>
    public void SaveCheckpoint(Checkpoint checkpoint, Player.PlayerManager? player)
    {
        var minified = Minify(checkpoint);
        if (player != null)
        {
            minified.mainCollectablesTaken.AddRange(player.takenMainCollectables);
            minified.sideCollectablesTaken.AddRange(player.takenSideCollectables);
            progression.IncreaseAmountOfMainCollectables(ActiveSceneName, player.TakeUnsavedMainCollectables());
        }
        progression.SetLastActivatedCheckpoint(ActiveSceneName, minified);
        SaveProgression();
    }

    /// <summary>The first active checkpoint of the runtime's scenes whose id matches the reference; null when none does.</summary>
    public static Checkpoint? GetCheckpointFromMinified(GameRuntime runtime, MinifiedCheckpoint? minified)
    {
        if (minified == null) return null;
        foreach (var checkpoint in runtime.FindAll<Checkpoint>())
            if (checkpoint.GetId() == minified.id) return checkpoint;
        return null;
    }

    // ---- flags ------------------------------------------------------------------------------------------

    public bool GetIntroPlayed() => progression.introPlayed;
    public void SetIntroPlayed() => progression.introPlayed = true;
    public bool GetDisplayedTutorial() => progression.GetDisplayedTutorial();
    public void SetDisplayedTutorial() => progression.SetDisplayedTutorial();
    public bool GetPickedUpJetpack() => progression.pickedUpJetpack;
    public bool HasSeenConversation(string id) => progression.seenConversations.Contains(id);
    public void SetConversationSeen(string id)
    {
        if (!progression.seenConversations.Contains(id)) progression.seenConversations.Add(id);
    }
    public void SetPickedUpJetpack(bool pickedUp) => progression.SetPickedUpJetpack(pickedUp);

    /// <summary>Whether the named storage permission is granted (asked for when it is not).</summary>
    public static bool CheckAndForcePermission(string permission) =>
        true; // Desktop systems have no runtime storage permissions; the save lies in the user's own data folder.
}
