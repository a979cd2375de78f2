using Slingjet.Engine;

namespace Slingjet.Desktop.Runner;

/// <summary>Runs the game without a window at a fixed frame time: the base of scripted tests and replays.</summary>
public static class HeadlessRunner
{
    public static int Run(RunnerOptions options, GameRuntime runtime, InputScript? script, ReplayRecorder? recorder = null)
    {
        var stats = options.Stats ? new FrameStats { PhysicsAllocatedBytes = () => runtime.Physics.AetherAllocatedBytes } : null;
        // A replay plays in throw-away folders: its best runs are not the player's to keep.
        var levelRecorder = script?.Header.Version == null && runtime.Paths.CanWrite ? new LevelRunRecorder(options, runtime.Random.Seed) : null;
        using var ghosts = new Ghosts();
        using (var game = new HeadlessGame(options, runtime, script, stats) { Recorder = recorder, LevelRecorder = levelRecorder, Ghosts = ghosts })
        {
            // The end of --frames (or a quit from the game) ends the run as closing the window does; so does a
            // failure (damaged content met in a scene load), which keeps the progress made before it.
            try { while (!game.Finished) game.Step(); }
            finally { GameEnd.Quit(runtime); }
        }
        if (stats != null) Console.WriteLine(stats.ToJson());
        return 0;
    }
}

/// <summary>
/// One headless game advanced a frame at a time: the script's input, the frame, the trace line. Several may take
/// turns on one thread, or move between threads, as long as one thread at a time steps each.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly RunnerOptions options;
    private readonly InputScript? script;
    private readonly FrameStats? stats;
    private readonly TraceWriter? trace;
    private readonly long limit;
    private readonly FocusFollower focus;

    public HeadlessGame(RunnerOptions options, GameRuntime runtime, InputScript? script, FrameStats? stats = null)
    {
        this.options = options;
        this.script = script;
        this.stats = stats;
        Runtime = runtime;
        runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        trace = options.TraceFile != null ? new TraceWriter(options.TraceFile, runtime) : null;
        limit = options.Frames ?? long.MaxValue;
        focus = new FocusFollower(runtime);
    }

    public GameRuntime Runtime { get; }

    /// <summary>Records the run as a replay (--record), frame by frame.</summary>
    public ReplayRecorder? Recorder { get; init; }

    /// <summary>Keeps each level visit's replay for a new best (the player's runs only).</summary>
    public LevelRunRecorder? LevelRecorder { get; init; }

    /// <summary>The ghost raced in levels (the "Ghost" option), or null for none.</summary>
    public Ghosts? Ghosts { get; init; }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    public bool Finished => Frame >= limit || Runtime.QuitRequested;

    public void Step()
    {
        script?.Apply(Frame, Runtime);
        focus.Follow(script?.Focused);
        stats?.BeginFrame();
        float seconds = script?.FrameSeconds ?? options.FrameSeconds;
        Runtime.Frame(seconds);
        Recorder?.Capture(Frame, Runtime, seconds, script?.Focused);
        LevelRecorder?.AfterFrame(Runtime, Frame, seconds, focus.Focused);
        Ghosts?.AfterFrame(Runtime);
        stats?.EndFrame();
        trace?.WriteFrame(Frame);
        Frame++;
    }

    public void Dispose() => trace?.Dispose();
}
