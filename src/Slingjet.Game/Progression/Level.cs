namespace Slingjet.Game.Progression;

/// <summary>
/// One level of the game: the first five fields come from the level catalogue and never change; the rest is
/// the player's progress in it.
/// </summary>
public sealed class Level
{
    /// <summary>Name of the level's scene; the key by which levels are found.</summary>
    public string? sceneName;
    /// <summary>Index of the level's scene in the scene list; used to load it.</summary>
    public int buildIndex;
    /// <summary>Name shown to the player.</summary>
    public string? levelName;
    public int totalAmountOfMainCollectables;
    public int totalAmountOfSideCollectables;
    /// <summary>The level may be chosen in level selection.</summary>
    public bool unlocked;
    /// <summary>Every main collectable ever collected here, in the order recorded. Never null.</summary>
    public List<MinifiedMainCollectable> mainCollectables = new();
    /// <summary>Where the player resumes; null starts the level from its beginning.</summary>
    public MinifiedCheckpoint? latestCheckpoint;
    public int amountOfMainCollectables;
    /// <summary>Coins credited to the level; only counted per visit, so the resets set it to 0.</summary>
    public int amountOfSideCollectables;
    public int amountOfDeaths;
    /// <summary>The level's finish has been reached at least once.</summary>
    public bool completed;

    public void ResetSideCollectables() => amountOfSideCollectables = 0;

    public override string ToString() => sceneName ?? "(no scene)";
}
