using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Solver;

/// <summary>
/// The designer's check of a map: every problem the game would refuse it for or warn about, one line each, before
/// anything is played; and the test every level passes before it is searched, so a bad map is reported in the
/// loader's words (exit 2) instead of failing deep inside a game.
/// </summary>
public static class MapCheck
{
    /// <summary>Every problem of a map file, in check order: the map's own, then its conversations'.</summary>
    public static IReadOnlyList<LevelProblem> Examine(Workspace workspace, string mapFile)
    {
        string full = Path.GetFullPath(mapFile);
        // Loaded as the game will load it: a player's own level by the custom-level path rule. The runtime keeps the
        // throw-away data folder, so a check never writes into a player's.
        var paths = Paths(workspace);
        var loadPaths = CustomDataFolder(workspace, full) is { } data ? new GamePaths(data, workspace.ConfigFolder, workspace.ContentFolder) : paths;
        var problems = LevelMapLoader.Examine(loadPaths, full);
        foreach (var p in problems)
            if (p.Severity == LevelProblemSeverity.Error) return problems;
        try { Slingjet.Game.Dialog.DialogMapCheck.CheckConversations(Runtime(paths), LevelMapLoader.Load(loadPaths, full)); }
        catch (MapException refused) { return problems.Append(LevelProblem.Of(refused)).ToList(); }
        return problems;
    }

    /// <summary>
    /// Why a level cannot be solved (the first error, as the game words it, or the missing Finish, which a search
    /// would hunt for its whole budget), or null when it can be tried.
    /// </summary>
    public static LevelProblem? WhyUnplayable(LevelTarget level)
    {
        string file = level.MapFile ?? Path.Combine(level.Workspace.ContentFolder, LevelMapLoader.LevelsFolder, level.Scene + LevelMapLoader.MapExtension);
        // A catalogue scene built in code has no map to check.
        if (level.MapFile == null && !File.Exists(file)) return null;
        foreach (var p in Examine(level.Workspace, file))
            if (p.Severity == LevelProblemSeverity.Error || p.Check == LevelChecks.Finish) return p;
        return null;
    }

    /// <summary>
    /// The data folder a map is one of the players' own levels of, or null: the folder given with --data-dir, else
    /// the parent of a "levels" folder the map lies in directly, outside the content (where the game lists them).
    /// </summary>
    public static string? CustomDataFolder(Workspace workspace, string fullMapFile)
    {
        if (workspace.PlayerDataFolder is { } given) return given;
        string? folder = Path.GetDirectoryName(fullMapFile);
        if (folder == null || Path.GetFileName(folder) != LevelMapLoader.LevelsFolder) return null;
        if (fullMapFile.StartsWith(workspace.ContentFolder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return Path.GetDirectoryName(folder);
    }

    /// <summary>A problem as the check prints it.</summary>
    public static string Line(LevelProblem p) => $"{(p.Severity == LevelProblemSeverity.Error ? "error" : "warning")}: {p.Message}";

    private static GamePaths Paths(Workspace workspace) => new(workspace.DataFolder, workspace.ConfigFolder, workspace.ContentFolder);

    private static GameRuntime Runtime(GamePaths paths) =>
        new(new EngineOptions { Paths = paths, Log = new GameLog(null, echoToConsole: false) });
}
