using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Records each visit to a level as a replay of its own, from the first frame after the level loaded, with the save
/// and settings as they were then and the map's hash. When the visit ends in a new best time
/// (<see cref="BestRuns.OnNewBest"/>) it is written to <c>replays/best/LEVEL.txt</c>, to be raced as a ghost; it
/// plays like any replay (<c>--input</c>). Nothing is written for other visits.
/// </summary>
public sealed class LevelRunRecorder
{
    private readonly RunnerOptions options;
    private readonly uint seed;
    private Scene? scene;
    private ReplayRecorder? recorder;
    private long firstFrame;
    private string? level;
    private string? bestToWrite;
    private GameRuntime? subscribed;

    public LevelRunRecorder(RunnerOptions options, uint seed)
    {
        this.options = options;
        this.seed = seed;
    }

    /// <summary>The latest best run written, or why it was not (null while none).</summary>
    public string? LastWritten { get; private set; }
    public string? LastProblem { get; private set; }

    /// <summary>Called after each frame the runtime ran (<paramref name="frame"/> counts the run's frames).</summary>
    public void AfterFrame(GameRuntime runtime, long frame, float seconds, bool? focused)
    {
        if (!ReferenceEquals(subscribed, runtime))
        {
            subscribed = runtime;
            BestRuns.Of(runtime).OnNewBest.Subscribe(name => bestToWrite = name);
            // The scene of the run's first frame was loaded before it: its visit starts with that frame.
            scene = runtime.Scenes.ActiveScene;
            StartVisit(runtime, frame);
        }
        recorder?.Capture(frame - firstFrame, runtime, seconds, focused);
        if (bestToWrite != null) WriteBest(runtime);
        var now = runtime.Scenes.ActiveScene;
        if (ReferenceEquals(now, scene)) return;
        // A scene loaded at the end of this frame: its visit starts with the next one.
        scene = now;
        StartVisit(runtime, frame + 1);
    }

    private void StartVisit(GameRuntime runtime, long first)
    {
        recorder = null;
        level = scene?.Name;
        string? hash = level != null ? BestRuns.MapHash(runtime.Paths, level) : null;
        if (hash == null || options.MapFile != null) return;
        firstFrame = first;
        var header = ReplayRecorder.HeaderFor(options, runtime.Paths, seed, level) with
        {
            Scene = level,
            Map = null,
            Width = (int)runtime.Input.ScreenSize.X,
            Height = (int)runtime.Input.ScreenSize.Y,
            FrameSeconds = options.FrameSeconds,
            MapHash = hash,
        };
        recorder = new ReplayRecorder(header);
    }

    private void WriteBest(GameRuntime runtime)
    {
        string name = bestToWrite!;
        bestToWrite = null;
        if (recorder == null || name != level) return;
        string path = BestRuns.PathFor(runtime.Paths, name);
        LastProblem = recorder.TryWrite(path);
        if (LastProblem != null) runtime.Log.Warning($"The best run of {name} is not kept as a ghost: {LastProblem}.");
        else LastWritten = path;
    }
}
