using Slingjet.Desktop.Runner;
using Slingjet.Engine;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Playing a level allocates nothing on the game's thread outside the physics library's steps: every frame of each
/// shipped level's replay, from the end of its warm-up to the finish, is counted in bytes (not timed), except the
/// frames in which a checkpoint is reached, when the save file is written. Each level is played twice in the test's
/// process and the second play is the one counted, so what the runtime itself fills once per process (compiled
/// code, its type-cast cache) is not taken for the game's.
/// </summary>
[Collection("Runner")]
public class InFlightAllocationTests
{
    /// <summary>Frames left out at the start, as <c>--stats</c> leaves them: the level's load and first starts.</summary>
    private const int WarmUpFrames = FrameStats.WarmUpFrames;

    private static string Replays => Path.Combine(AppContext.BaseDirectory, "content", "replays");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Replays, "W*.txt").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Frames_of_play_allocate_nothing_outside_the_physics_library_but_at_a_checkpoints_save(string level)
    {
        string replay = Path.Combine(Replays, level + ".txt");
        Play(replay, measured: null);
        var allocating = new List<string>();
        var finished = Play(replay, allocating);

        Assert.True(finished, $"{level}: the replay never reached the finish");
        Assert.True(allocating.Count == 0, $"{level}: frames of play that allocated outside the physics library:\n" + string.Join("\n", allocating));
    }

    /// <summary>
    /// Plays the replay as <c>--headless --input</c> does; with <paramref name="measured"/>, lists each frame of play
    /// that allocated (frame, bytes, events raised). True when the level finished.
    /// </summary>
    private static bool Play(string replay, List<string>? measured)
    {
        var script = InputScript.Load(replay);
        var options = RunnerOptions.Parse(new[] { "--headless", "--input", replay });
        options.TakeDefaultsFrom(script.Header);
        using var folders = ReplayFolders.Create(script.Header);
        var (runtime, failure, _) = Program.SetUp(options, folders.Paths, new GameLog(null), new StartupTimes(), options.ResolveSeed(scripted: true));
        Assert.True(runtime != null, $"{replay}: the game did not start (exit {failure})");

        // The frame's events, kept without allocating: the trace's observer, into room made ahead.
        var events = new string[64];
        int eventCount = 0;
        runtime.EventObserver = name => { if (eventCount < events.Length) events[eventCount++] = name; };
        bool finished = false;
        using (var game = new HeadlessGame(options, runtime, script))
        {
            while (!game.Finished && !finished)
            {
                long frame = game.Frame;
                eventCount = 0;
                long before = GC.GetAllocatedBytesForCurrentThread(), physicsBefore = runtime.Physics.AetherAllocatedBytes;
                game.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (runtime.Physics.AetherAllocatedBytes - physicsBefore);
                var raised = events.AsSpan(0, eventCount);
                finished = raised.Contains("OnLevelFinished");
                // A checkpoint reached writes the save file: a file's handle and names, made by the runtime's IO.
                bool saves = raised.Contains("OnActivate");
                if (measured != null && frame >= WarmUpFrames && !finished && !saves && bytes != 0)
                    measured.Add($"frame {frame}: {bytes} B [{string.Join(", ", raised.ToArray())}]");
            }
        }
        GameEnd.Quit(runtime);
        return finished;
    }
}
