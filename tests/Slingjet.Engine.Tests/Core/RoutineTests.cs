/*
 * Checks how the engine runs iterator routines and delayed calls: when they start, which clock
 * their waits follow, and what ends them. Each test builds its own runtime and Host through Setup,
 * starts work on the host, and then steps frames by hand, because engine time moves only when the
 * test runs a frame. Results are read from the returned handles and from the host's Log, whose
 * entries show both whether a step ran and in what order. Frame counts follow from 60 frames a
 * second, so 0.1 s is 6 frames.
 */
using System.Collections;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// An iterator body runs only as it is advanced, so "begin" marks the first advance and
        /// "end" the one after the wait. A routine that is stopped while waiting leaves "begin"
        /// without "end".
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Log.Add($"{label} begin");
            yield return wait;
            Log.Add($"{label} end");
        }
    }

    private static (GameRuntime, Host) Setup()
    {
        var runtime = TestRuntime.New();
        var host = new GameObject("Host", runtime).AddComponent<Host>();
        return (runtime, host);
    }

    /// <summary>
    /// No frame is run here, so "a begin" can only have been logged during StartRoutine itself.
    /// </summary>
    [Fact]
    public void FirstPartRunsInsideTheStartingCall()
    {
        var (_, host) = Setup();
        host.StartRoutine(host.Waits(new WaitSeconds(1), "a"));
        Assert.Equal(new[] { "a begin" }, host.Log);
    }

    [Theory]
    // time scale, wait kind, frames at 60 fps after which the wait must have ended (null: never within 120 frames)
    [InlineData(1f, "scaled", 30)]
    [InlineData(0.1f, "scaled", 300)]
    [InlineData(0f, "scaled", null)]
    [InlineData(0f, "real", 30)]
    [InlineData(0.1f, "real", 30)]
    public void WaitsFollowTheirClock(float timeScale, string kind, int? framesToEnd)
    {
        var (runtime, host) = Setup();
        runtime.Time.TimeScale = timeScale;
        object wait = kind == "scaled" ? new WaitSeconds(0.5f) : new WaitRealSeconds(0.5f);
        var routine = host.StartRoutine(host.Waits(wait, "w"));
        // For a 30-frame row the checks fall after 28 and 31 frames. A null row uses 120, so the
        // routine must still be waiting after 121.
        int limit = framesToEnd ?? 120;
        // The end is seen within one frame of the exact time; a frame earlier it must still wait.
        runtime.Run(limit - 2);
        Assert.False(routine.IsDone);
        runtime.Run(3);
        Assert.Equal(framesToEnd != null, routine.IsDone);
    }

    [Theory]
    // frame time (s), frames run before the wait starts, frames after which a 0.1 s real-time wait has ended:
    // the first frame by which 0.1 s has passed, however long the game has already run.
    [InlineData(1f / 60f, 0, 6)]
    [InlineData(1f / 60f, 61, 6)]
    [InlineData(1f / 60f, 3600, 6)]
    [InlineData(0.02f, 0, 5)]
    [InlineData(0.02f, 50, 5)]
    [InlineData(0.02f, 3000, 5)]
    [InlineData(1f / 30f, 100, 3)]
    [InlineData(1f / 144f, 500, 15)]
    [InlineData(1f / 120f, 7200, 12)]
    [InlineData(0.05f, 40, 2)]
    public void A_real_time_wait_ends_on_the_frame_by_which_its_time_has_passed(float frameSeconds, int framesBefore, int framesToEnd)
    {
        var (runtime, host) = Setup();
        // Moves the clock away from its start first, so that a wait measured from a large running
        // time (3600 frames are 60 s) must end on the same frame as one started at zero.
        for (int i = 0; i < framesBefore; i++) runtime.Frame(frameSeconds);
        var routine = host.StartRoutine(host.Waits(new WaitRealSeconds(0.1f), "w"));

        int frames = 0;
        // The cap turns a wait that never ends into a failed comparison with 100 instead of a
        // hang. At 1/144 s a frame, 0.1 s is 14.4 frames, so the expected count is 15.
        while (!routine.IsDone && frames < 100) { runtime.Frame(frameSeconds); frames++; }

        Assert.Equal(framesToEnd, frames);
    }

    [Fact]
    public void FrameWaitResumesOnTheNextFrameNotTheSameOne()
    {
        var (runtime, host) = Setup();
        runtime.Run(1);
        host.StartRoutine(host.Waits(null!, "f"));
        runtime.Run(1);
        Assert.Equal(new[] { "f begin", "f end" }, host.Log);
    }

    /// <summary>
    /// Each run of 30 frames is 0.5 s, well past the 0.1 s waits. Neither "end" may appear, even
    /// after the object is active again: deactivating ends a routine and does not pause it.
    /// </summary>
    [Fact]
    public void StoppingByHandleOrDeactivatingTheObjectEndsTheRoutine()
    {
        var (runtime, host) = Setup();
        var a = host.StartRoutine(host.Waits(new WaitSeconds(0.1f), "a"));
        var b = host.StartRoutine(host.Waits(new WaitSeconds(0.1f), "b"));
        host.StopRoutine(a);
        host.GameObject.SetActive(false);
        runtime.Run(30);
        host.GameObject.SetActive(true);
        runtime.Run(30);
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        Assert.Equal(new[] { "a begin", "b begin" }, host.Log);
        host.StopRoutine(a); // stopping an ended routine is harmless
    }

    [Fact]
    public void RoutinesOfKeptObjectsSurviveASceneLoad()
    {
        var (runtime, host) = Setup();
        runtime.Scenes.SetBuildList(new[] { "Next" });
        runtime.Scenes.RegisterBuilder("Next", _ => { });
        host.GameObject.KeepAcrossLoads();
        var r = host.StartRoutine(host.Waits(new WaitSeconds(0.2f), "k"));
        // Index 0 is "Next", the only entry in the build list.
        runtime.Scenes.LoadScene(0);
        runtime.Run(20);
        Assert.True(r.IsDone);
        // IsDone is also true for a routine that was stopped, so "k end" is what proves that this
        // one resumed after the load.
        Assert.Equal(new[] { "k begin", "k end" }, host.Log);
    }

    [Fact]
    public void AFailingRoutineIsStoppedAndLoggedNotThrown()
    {
        var (runtime, host) = Setup();
        // The yield comes first so that the exception is thrown while a frame runs, not inside
        // StartRoutine.
        static IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        var r = host.StartRoutine(Boom());
        runtime.Run(2);
        Assert.True(r.IsDone);
        Assert.Contains(runtime.Log.Lines, l => l.Contains("boom"));
    }

    /// <summary>
    /// Frames counted from the start: the first call is due at 6, the second at 9, and the
    /// cancelled one would have been due at 6. The checks after 7 and 10 frames leave one frame of
    /// margin. The third call is made at 10, is due at 16 and is checked at 17.
    /// </summary>
    [Fact]
    public void Timed_calls_that_overlap_each_run_a_cancelled_one_does_not_and_an_old_handle_misses_the_next_call()
    {
        var (runtime, host) = Setup();
        int calls = 0;
        Action count = () => calls++;
        var first = host.After(0.1f, count);
        runtime.Run(3);
        var second = host.After(0.1f, count);
        var cancelled = host.AfterRealSeconds(0.05f, count);
        host.Cancel(cancelled);
        runtime.Run(4);
        Assert.Equal(1, calls); // the first, at its own time; the second still waits
        Assert.False(first.IsPending);
        Assert.True(second.IsPending);
        runtime.Run(3);
        Assert.Equal(2, calls);

        // The ended calls' bookkeeping is reused: their old handles neither see nor cancel the new call.
        var next = host.After(0.1f, count);
        host.Cancel(first);
        host.Cancel(cancelled);
        Assert.False(first.IsPending);
        Assert.True(next.IsPending);
        runtime.Run(7);
        Assert.Equal(3, calls);

        // On an inactive object After does not throw: it returns a handle that is not pending and
        // logs a line.
        host.GameObject.SetActive(false);
        Assert.False(host.After(0.1f, count).IsPending);
        Assert.Contains(runtime.Log.Lines, l => l.Contains("Routine not started"));
    }

    /// <summary>
    /// All three fall due on the same frame, so only the starting order can decide the log. Both
    /// "begin" entries come first because they are written during StartRoutine, before any frame.
    /// </summary>
    [Fact]
    public void Timed_calls_and_routines_resume_in_the_order_they_were_started()
    {
        var (runtime, host) = Setup();
        host.StartRoutine(host.Waits(new WaitSeconds(0.1f), "a"));
        host.After(0.1f, () => host.Log.Add("b"));
        host.StartRoutine(host.Waits(new WaitSeconds(0.1f), "c"));
        runtime.Run(7);
        Assert.Equal(new[] { "a begin", "c begin", "a end", "b", "c end" }, host.Log);
    }
}
