using System.Security.Cryptography;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// The replays of the player's best runs, one per level (<c>replays/best/LEVEL.txt</c> in the data folder), kept
/// when a level is finished with a new unassisted best time, and raced as a ghost. Each names the hash of the map
/// it was played on ("maphash"), so a ghost of a level that has changed since is refused rather than shown
/// running through walls. One per runtime: the host listens to <see cref="OnNewBest"/> to write the replay.
/// </summary>
public sealed class BestRuns
{
    public const string FolderName = "best";
    public const string HashHeader = "maphash";

    /// <summary>The largest replay read (as for any input script).</summary>
    public const long MaxReplayBytes = 16L << 20;

    /// <summary>Raised with the level's name when a level was finished with a new unassisted best time.</summary>
    public readonly GameEvent<string> OnNewBest = new("OnNewBest");

    public static BestRuns Of(GameRuntime runtime) => runtime.Services.GetOrAdd<BestRuns>();

    /// <summary>Where the best run of a level is kept.</summary>
    public static string PathFor(GamePaths paths, string level) => Path.Combine(paths.DataFolder, "replays", FolderName, level + ".txt");

    /// <summary>The solver's run of a shipped level (the par ghost).</summary>
    public static string ParPathFor(GamePaths paths, string level) => Path.Combine(paths.ContentFolder, "replays", level + ".txt");

    /// <summary>SHA-256 (lower-case hex) of the level's map file as the game would load it, or null when there is none.</summary>
    public static string? MapHash(GamePaths paths, string level)
    {
        foreach (var extension in new[] { Levels.LevelMapLoader.MapExtension, Levels.LevelMapLoader.XmlMapExtension })
        {
            string file;
            try { file = paths.ResolveContent(Path.Combine(Levels.LevelMapLoader.LevelsFolder, level + extension)); }
            catch (ContentException) { continue; }
            if (!File.Exists(file)) continue;
            try
            {
                using var stream = BoundedFile.OpenRead(file, ContentFile.MaxMapBytes);
                return Convert.ToHexString(SHA256.HashData(stream)).ToLowerInvariant();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>The map hash a replay file names in its header, or null (none named, or the file cannot be read).</summary>
    public static string? RecordedHash(string replayFile)
    {
        try
        {
            // Bounded as the game reads any replay: the player's folder may hold anything under that name.
            using var reader = new StringReader(BoundedFile.ReadAllText(replayFile, MaxReplayBytes));
            while (reader.ReadLine() is { } line)
            {
                var text = line.Trim();
                if (text.Length == 0 || text[0] == '#') continue;
                // The header ends at the first step.
                if (char.IsDigit(text[0])) return null;
                if (text.StartsWith(HashHeader + " ", StringComparison.Ordinal)) return text.Substring(HashHeader.Length + 1).Trim();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// Why the ghost of <paramref name="replayFile"/> cannot race in <paramref name="level"/>, or null when it can.
    /// A replay naming no hash (the shipped par runs, proved against their maps by the tests) is taken as it is.
    /// </summary>
    public static string? WhyNotRaced(GamePaths paths, string level, string replayFile)
    {
        if (!File.Exists(replayFile)) return "there is no run to race yet";
        string? recorded = RecordedHash(replayFile);
        if (recorded == null) return null;
        return recorded == MapHash(paths, level) ? null : "the level has changed since that run";
    }

    /// <summary>The note for level selection when the chosen ghost of a level cannot race, or null.</summary>
    public static string? GhostNote(GameRuntime runtime, string level)
    {
        int ghost = Controls.Assists.Of(runtime).Ghost;
        if (ghost == Controls.Assists.GhostOff) return null;
        string file = ghost == Controls.Assists.GhostPar ? ParPathFor(runtime.Paths, level) : PathFor(runtime.Paths, level);
        // No run yet is no fault: the first finish makes one.
        if (!File.Exists(file)) return null;
        return WhyNotRaced(runtime.Paths, level, file) is { } why ? $"No ghost: {why}" : null;
    }
}
