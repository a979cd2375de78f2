using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// The whole progress of the player: one <see cref="Level"/> per level of the catalogue plus a few game-wide
/// flags. Plain data; <see cref="ProgressionManager"/> owns the live one and decides when to load and save.
/// </summary>
/// <remarks>
/// Lookups by scene name compare exactly and take the first match in list order, except
/// <see cref="MarkLevelAsCompleted"/> and <see cref="SetLastActivatedCheckpoint"/>, which change every match.
/// Operations naming a scene without a record change nothing.
/// </remarks>
public sealed class Progression
{
    /// <summary>All levels, in catalogue order.</summary>
    public List<Level> levels { get; internal set; } = new();
    public bool pickedUpJetpack;
    public bool displayedTutorial;
    public bool introPlayed;
    /// <summary>Conversations read to their end at least once, by id: these may be skipped when shown again.</summary>
    public List<string> seenConversations { get; internal set; } = new(ConversationsCapacity);

    /// <summary>Room for a game's conversations, so marking one read in play does not grow the list.</summary>
    internal const int ConversationsCapacity = 16;
    /// <summary>The level most recently entered. After a reload it is a copy, not one of <see cref="levels"/>.</summary>
    public Level? latestLevel;
    /// <summary>Generation of the record layout and catalogue; a stored record is used only when it matches the manager's.</summary>
    public int ID;

    // ---- creation, loading, saving ---------------------------------------------------------------------

    public static Progression CreateProgression(int id, LevelCatalogue catalogue)
    {
        ProgressionManager.CheckAndForcePermission(ProgressionManager.READPERMISSION);
        return CreateFile(id, catalogue);
    }

    internal static Progression CreateFile(int id, LevelCatalogue catalogue)
    {
        var progression = new Progression();
        progression.LoadLevels(catalogue);
        progression.ID = id;
        return progression;
    }

    /// <summary>The store's record, or one made from the catalogue (ID 0) without a usable file.</summary>
    public static Progression LoadProgression(ISaveStore store, LevelCatalogue catalogue)
    {
        ProgressionManager.CheckAndForcePermission(ProgressionManager.READPERMISSION);
        return LoadFile(store, catalogue);
    }

    internal static Progression LoadFile(ISaveStore store, LevelCatalogue catalogue)
    {
        var stored = store.Load();
        if (stored != null) return stored;
        var progression = new Progression();
        progression.LoadLevels(catalogue);
        return progression;
    }

    /// <summary>Fills <see cref="levels"/> from the catalogue and unlocks the first level; empty text keeps the list.</summary>
    internal void LoadLevels(LevelCatalogue catalogue)
    {
        var loaded = catalogue.Read();
        if (loaded == null) return;
        levels = loaded;
        // A catalogue of no levels has nothing to unlock.
        if (levels.Count > 0) levels[0].unlocked = true;
    }

    public void SaveProgression(ISaveStore store)
    {
        ProgressionManager.CheckAndForcePermission(ProgressionManager.WRITEPERMISSION);
        store.Save(this);
    }

    /// <summary>Removes the save file; the record in memory stays as it is.</summary>
    public void DeleteProgression(ISaveStore store)
    {
        ProgressionManager.CheckAndForcePermission(ProgressionManager.READPERMISSION);
        store.Delete();
    }

    // ---- levels -----------------------------------------------------------------------------------------

    /// <summary>The first level whose scene is named so, or null.</summary>
    public Level? GetLevel(string? sceneName)
    {
        if (sceneName == null) return null;
        foreach (var level in levels)
            if (level.sceneName == sceneName) return level;
        return null;
    }

    public void IncreaseAmountOfDeaths(string? sceneName, int deaths)
    {
        var level = GetLevel(sceneName);
        if (level != null) level.amountOfDeaths += deaths;
    }

    /// <summary>Appends each entry to the level's collected list and counts it; entries already present are not checked.</summary>
    public void IncreaseAmountOfMainCollectables(string? sceneName, MinifiedMainCollectable?[]? mainCollectables)
    {
        var level = GetLevel(sceneName);
        if (level == null || mainCollectables == null) return;
        foreach (var collectable in mainCollectables)
        {
            // A missing entry has no id to match later; counting it would only skew the totals.
            if (collectable == null) continue;
            level.amountOfMainCollectables++;
            level.mainCollectables.Add(collectable);
        }
    }

    public void IncreaseAmountOfSideCollectables(string? sceneName, int amount)
    {
        var level = GetLevel(sceneName);
        if (level != null) level.amountOfSideCollectables += amount;
    }

    /// <summary>Marks every level of that scene name completed.</summary>
    public void MarkLevelAsCompleted(string? sceneName)
    {
        foreach (var level in levels)
            if (level.sceneName == sceneName && sceneName != null) level.completed = true;
    }

    /// <summary>Stores the checkpoint (by reference) on every level of that scene name.</summary>
    public void SetLastActivatedCheckpoint(string? sceneName, MinifiedCheckpoint? checkpoint)
    {
        foreach (var level in levels)
            if (level.sceneName == sceneName && sceneName != null) level.latestCheckpoint = checkpoint;
    }

    /// <summary>The live collected list of the level (not a copy); an empty new list for a scene without a record.</summary>
    public List<MinifiedMainCollectable> GetMainCollectables(string? sceneName) =>
        GetLevel(sceneName)?.mainCollectables ?? new List<MinifiedMainCollectable>();

    public void ResetCheckpoints()
    {
        foreach (var level in levels) level.latestCheckpoint = null;
    }

    /// <summary>Clears every level's saved checkpoint and nothing else.</summary>
    public void RemoveLevelsProgression() => ResetCheckpoints();

    public void RemoveLevelProgression(Level? level)
    {
        if (level != null) level.latestCheckpoint = null;
    }

    /// <summary>The first level not completed, whatever its unlock flag says; null when all are.</summary>
    public Level? GetFirstUnfinishedLevel()
    {
        foreach (var level in levels)
            if (!level.completed) return level;
        return null;
    }

    public bool CheckIfLevelExists(int buildIndex)
    {
        foreach (var level in levels)
            if (level.buildIndex == buildIndex) return true;
        return false;
    }

    /// <summary>Unlocks the first level with the given level's scene name, and only that one.</summary>
    public void SetLevelUnlocked(Level? level)
    {
        var found = GetLevel(level?.sceneName);
        if (found != null) found.unlocked = true;
    }

    public void ResetSideCollectables(string? sceneName) => GetLevel(sceneName)?.ResetSideCollectables();

    public void ResetSideCollectablesAll()
    {
        foreach (var level in levels) level.ResetSideCollectables();
    }

    // ---- flags ------------------------------------------------------------------------------------------

    public bool GetDisplayedTutorial() => displayedTutorial;
    public void SetDisplayedTutorial() => displayedTutorial = true;
    public void SetPickedUpJetpack(bool pickedUp) => pickedUpJetpack = pickedUp;
}
