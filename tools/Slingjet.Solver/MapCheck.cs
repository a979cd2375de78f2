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
        var paths = Paths(workspace);
        var problems = LevelMapLoader.Examine(paths, Path.GetFullPath(mapFile));
        foreach (var p in problems)
            if (p.Severity == LevelProblemSeverity.Error) return problems;
        try { Slingjet.Game.Dialog.DialogMapCheck.CheckConversations(Runtime(paths), LevelMapLoader.Load(paths, Path.GetFullPath(mapFile))); }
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

    /// <summary>A problem as the check prints it.</summary>
    public static string Line(LevelProblem p) => $"{(p.Severity == LevelProblemSeverity.Error ? "error" : "warning")}: {p.Message}";

    private static GamePaths Paths(Workspace workspace) => new(workspace.DataFolder, workspace.ConfigFolder, workspace.ContentFolder);

    private static GameRuntime Runtime(GamePaths paths) =>
        new(new EngineOptions { Paths = paths, Log = new GameLog(null, echoToConsole: false) });
}
