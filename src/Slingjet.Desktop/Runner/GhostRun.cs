using Slingjet.Engine;
using Slingjet.Game.Progression;
using Slingjet.Game.World;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// A ghost: a recorded run of the level being played (the player's best, or the solver's par run) played in a
/// second game of its own, with no sound and in throw-away folders, so it cannot touch the player's game, and
/// drawn translucent over it. It keeps pace with the player's speedrun clock: before the ghost's first input it
/// steps a frame per frame, then it waits while it is ahead; a conversation it holds is read through quickly,
/// since the clock leaves it out.
/// </summary>
public sealed class GhostRun : IDisposable
{
    /// <summary>How translucent the ghost's pilot is drawn.</summary>
    public const float Alpha = 0.45f;

    // The most ghost frames run in one of the player's: enough to get through a conversation the clock leaves out.
    private const int MostFramesPerFrame = 4;

    private readonly InputScript script;
    private readonly ReplayFolders folders;
    private readonly RunnerOptions options;
    private readonly SpeedrunTimer? ghostTimer;
    private readonly Scene? ghostScene;
    private readonly List<SpriteRenderer> pilot = new(16);
    private SpeedrunTimer? playerTimer;
    private readonly FocusFollower focus;
    private long frame;

    private GhostRun(InputScript script, ReplayFolders folders, GameRuntime runtime, RunnerOptions options)
    {
        this.script = script;
        this.folders = folders;
        this.options = options;
        Runtime = runtime;
        ghostTimer = runtime.FindFirst<SpeedrunTimer>();
        ghostScene = runtime.Scenes.ActiveScene;
        focus = new FocusFollower(runtime);
        runtime.FindWithTag(Slingjet.Game.Core.Tags.Player)?.GetComponentsInChildren(pilot, includeInactive: true);
    }

    /// <summary>The ghost's own game.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The sprites of the ghost's pilot (drawn if visible, translucent).</summary>
    public IReadOnlyList<SpriteRenderer> Pilot => pilot;

    /// <summary>Its run is over (its recorded frames played, or its game left the level): no longer shown.</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// Starts the ghost of <paramref name="file"/> in <paramref name="level"/>, or returns null with why not: no
    /// such run, a run of another level, one recorded on a map that has changed since, or a file that cannot be read.
    /// </summary>
    public static GhostRun? TryStart(GamePaths playerPaths, string level, string file, out string? problem)
    {
        problem = BestRuns.WhyNotRaced(playerPaths, level, file);
        if (problem != null) return null;
        InputScript script;
        try { script = InputScript.Load(file); }
        catch (UsageException ex) { problem = ex.Message; return null; }
        if (script.Header.Scene != level)
        {
            problem = $"\"{file}\" is a run of {script.Header.Scene ?? "no level"}, not of {level}";
            return null;
        }
        var options = RunnerOptions.Parse(new[] { "--headless" });
        options.TakeDefaultsFrom(script.Header);
        var folders = ReplayFolders.Create(script.Header);
        try
        {
            var log = new GameLog(null, echoToConsole: false);
            var runtime = Slingjet.Game.GameSetup.CreateRuntime(folders.Paths, log, new EngineOptions { Seed = options.Seed });
            int? index = Slingjet.Game.GameSetup.ResolveScene(runtime, level, out var missing);
            if (index == null) throw new InvalidDataException(missing);
            runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
            runtime.Scenes.LoadSceneNow(index.Value);
            return new GhostRun(script, folders, runtime, options);
        }
        catch (Exception ex) when (ex is ContentException or InvalidDataException or IOException)
        {
            folders.Dispose();
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Brings the ghost up to the player's clock after the player's frame (see the class notes).</summary>
    public void Follow(GameRuntime player)
    {
        if (Ended) return;
        if (playerTimer == null || !playerTimer.IsAlive) playerTimer = player.FindFirst<SpeedrunTimer>();
        for (int n = 0; n < MostFramesPerFrame && !Ended; n++)
        {
            bool ghostTimed = ghostTimer != null && ghostTimer.Running;
            // Both clocks running: the ghost waits while it is ahead. Before its first input, or once the player
            // finished (the player's clock stopped), it plays on a frame per frame.
            bool racing = ghostTimed && playerTimer != null && playerTimer.Running && !playerTimer.Finished;
            if (racing && ghostTimer!.Seconds > playerTimer!.Seconds) return;
            if (!racing && n > 0) return;
            if (ghostTimed && !racing && playerTimer != null && !playerTimer.Running) return;
            Step();
        }
    }

    private void Step()
    {
        var limit = options.Frames ?? long.MaxValue;
        if (frame >= limit || !ReferenceEquals(Runtime.Scenes.ActiveScene, ghostScene)) { Ended = true; return; }
        script.Apply(frame, Runtime);
        // A recorded loss of focus paused that run: the ghost pauses with it.
        focus.Follow(script.Focused);
        Runtime.Frame(script.FrameSeconds ?? options.FrameSeconds);
        frame++;
    }

    public void Dispose() => folders.Dispose();
}
