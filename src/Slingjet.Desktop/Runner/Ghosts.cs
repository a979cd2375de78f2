using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Starts the ghost the "Ghost" option asks for whenever the player's game enters a level, keeps it in step after
/// each of the player's frames, and drops it when the level is left. A ghost that cannot race (a changed map, a
/// damaged file) is named once in the log and not shown.
/// </summary>
public sealed class Ghosts : IDisposable
{
    private Scene? scene;
    private GhostRun? ghost;

    /// <summary>The ghost being shown, or null.</summary>
    public GhostRun? Current => ghost is { Ended: false } ? ghost : null;

    /// <summary>Why the ghost of the current level is not shown (null when it is, or none was asked for).</summary>
    public string? Problem { get; private set; }

    public void AfterFrame(GameRuntime player)
    {
        var now = player.Scenes.ActiveScene;
        if (!ReferenceEquals(now, scene))
        {
            scene = now;
            ghost?.Dispose();
            ghost = null;
            Problem = null;
            if (now != null) Start(player, now.Name);
            // The level's first frame comes next: the ghost's first frame goes with it.
            return;
        }
        ghost?.Follow(player);
    }

    private void Start(GameRuntime player, string level)
    {
        int choice = Assists.Of(player).Ghost;
        if (choice == Assists.GhostOff) return;
        // A visit resumed at a checkpoint is not timed: there is no clock for a ghost to keep pace with.
        if (Slingjet.Game.Flow.GameManager.Instance(player)?.ResumedAtCheckpoint == true) return;
        string file = choice == Assists.GhostPar ? BestRuns.ParPathFor(player.Paths, level) : BestRuns.PathFor(player.Paths, level);
        // The map is hashed (read whole) last: only a level with a run to race needs it.
        if (!File.Exists(file) || BestRuns.MapHash(player.Paths, level) == null) return;
        ghost = GhostRun.TryStart(player.Paths, level, file, out var problem);
        if (problem == null) return;
        Problem = problem;
        player.Log.Info($"No ghost in {level}: {problem}.");
    }

    public void Dispose()
    {
        ghost?.Dispose();
        ghost = null;
    }
}
