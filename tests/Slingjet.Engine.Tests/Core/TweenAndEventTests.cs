/*
 * Covers the tween runner and the GameEvent types. The tween tests start a tween on a fresh
 * runtime, step frames at 60 a second unless a test passes its own frame time, and compare the
 * animated value with one worked out from the easing curve. The event tests need no runtime: they
 * raise events directly and look at who was called. Only the observer test touches state that
 * outlives it, and it clears that state again.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// The smallest thing that Fade can animate; Alpha starts at 0 unless a test sets it.
    /// </summary>
    private sealed class Box : IAlphaTarget { public float Alpha { get; set; } }

    [Fact]
    public void FloatTweenUsesOutQuadByDefaultAndStartsFromTheCurrentValue()
    {
        var runtime = TestRuntime.New();
        float v = 2;
        runtime.Tweens.To(() => v, x => v = x, 0, 1f);
        v = 1; // read when the tween first plays, not when it was made
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, so 1 going to 0 stands at 0.25. Had the
        // start been read as 2 when the tween was made, this would be 0.5.
        runtime.Run(30); // half way: out-quad gives 0.75 of the change
        Assert.Equal(0.25f, v, 2);
        runtime.Run(31);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void KillByIdentifierStopsWithoutCompleting()
    {
        var runtime = TestRuntime.New();
        float v = 1;
        bool completed = false;
        runtime.Tweens.To(() => v, x => v = x, 0, 1f).SetId("slowmotionTween").OnComplete(() => completed = true);
        runtime.Run(30);
        float mid = v;
        // Kill returns how many tweens it stopped.
        Assert.Equal(1, runtime.Tweens.Kill("slowmotionTween"));
        runtime.Run(60);
        Assert.Equal(mid, v);
        Assert.False(completed);
    }

    [Fact]
    public void An_ended_fade_reused_for_the_next_keeps_none_of_its_settings()
    {
        var runtime = TestRuntime.New();
        var a = new Box { Alpha = 1 };
        var b = new Box { Alpha = 1 };
        bool completed = false;
        runtime.Tweens.Fade(a, 0f, 0.1f).SetId("old").SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // The delay and duration add up to 0.6 s, or 36 frames, so the fade has ended before the
        // next one is made.
        runtime.Run(60);
        Assert.True(completed);
        completed = false;

        runtime.Tweens.Fade(b, 0f, 1f);
        // Zero shows that the identifier did not carry over to the new fade.
        Assert.Equal(0, runtime.Tweens.Kill("old"));
        runtime.Run(30); // no delay, the default out-quad
        // A kept linear ease would give 0.5 here, and a kept delay of 0.5 s would leave the value
        // at 1.
        Assert.Equal(0.25f, b.Alpha, 2);
        runtime.Run(31);
        Assert.Equal(0f, b.Alpha);
        Assert.False(completed);
        Assert.Equal(0f, a.Alpha);
    }

    [Fact]
    public void KillByTargetLeavesOtherTweensRunning()
    {
        var runtime = TestRuntime.New();
        var a = new Box { Alpha = 0 };
        var b = new Box { Alpha = 0 };
        runtime.Tweens.Fade(a, 1, 0.5f);
        runtime.Tweens.Fade(b, 1, 0.5f);
        runtime.Tweens.Kill(a);
        runtime.Run(40);
        // The fade on a was killed before any frame ran, so its value never moved, while 40 frames
        // are enough for the 0.5 s fade on b.
        Assert.Equal(0, a.Alpha);
        Assert.Equal(1, b.Alpha);
    }

    [Fact]
    public void EndlessSequenceRestartsFromItsFirstTween()
    {
        var runtime = TestRuntime.New();
        var box = new Box { Alpha = 0 };
        var seen = new List<float>();
        var seq = runtime.Tweens.Sequence();
        seq.Append(runtime.Tweens.Fade(box, 1, 0.5f).SetEase(Ease.Linear))
           .Append(runtime.Tweens.Fade(box, 0, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(-1);
        // Each fade takes 10 of these frames and a full round takes 20. Since seen[i] is the value
        // after i + 1 frames, seen[144] is frame 145, five frames into the eighth round: half way
        // up, 0.5. Checking that late would expose time lost or gained at each restart.
        for (int i = 0; i < 150; i++) { runtime.Frame(0.05f); seen.Add(box.Alpha); }
        // 0.05 s frames: peaks every 20 frames, starting at frame 10.
        Assert.Equal(1f, seen[9], 3);
        Assert.Equal(0f, seen[19], 3);
        Assert.Equal(1f, seen[29], 3);
        Assert.Equal(0.5f, seen[144], 3);
        Assert.True(seq.IsActive);
    }

    /// <summary>
    /// From 170 to -170 the short way is 20 degrees through 180, so half way is 180. The long way,
    /// 340 degrees through 0, would be at 0 at that moment.
    /// </summary>
    [Fact]
    public void RotationTakesTheShortestWayAcrossTheSeam()
    {
        var runtime = TestRuntime.New();
        var go = new GameObject("R", runtime);
        go.Transform.Rotation = 170;
        runtime.Tweens.Rotate(go.Transform, -170, 1f).SetEase(Ease.Linear);
        runtime.Run(30);
        Assert.Equal(180f, go.Transform.Rotation, 1);
    }

    [Fact]
    public void RealTimeTweenRunsWhileTimeIsStopped()
    {
        var runtime = TestRuntime.New();
        runtime.Time.TimeScale = 0;
        var scaled = new Box();
        var real = new Box();
        runtime.Tweens.Fade(scaled, 1, 0.2f);
        runtime.Tweens.Fade(real, 1, 0.2f).SetRealTime();
        runtime.Run(20);
        Assert.Equal(0, scaled.Alpha);
        Assert.Equal(1, real.Alpha);
    }

    [Fact]
    public void MoveTweenReachesItsTarget()
    {
        var runtime = TestRuntime.New();
        var go = new GameObject("M", runtime);
        runtime.Tweens.Move(go.Transform, new Vector3(4, -2, 0), 0.5f);
        runtime.Run(40);
        // Compared without a tolerance: the finished tween must set the exact end position, not
        // one that is merely close.
        Assert.Equal(new Vector3(4, -2, 0), go.Transform.Position);
    }
}

public class GameEventTests
{
    [Fact]
    public void StartsWithOneDoNothingSubscriber()
    {
        var e = new GameEvent();
        Assert.Equal(1, e.SubscriberCount);
        e.Raise();
    }

    /// <summary>
    /// The first subscriber removes itself while the event is being raised. "second 1" shows that
    /// the raise still reached the next one, and the missing "first 2" that the removal took effect
    /// by the next raise.
    /// </summary>
    [Fact]
    public void SubscriberLeavingDuringARaiseDoesNotSkipOthers()
    {
        var e = new GameEvent<int>();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to refer to itself to unsubscribe.
        Action<int>? first = null;
        first = n => { calls.Add($"first {n}"); e.Unsubscribe(first!); };
        e.Subscribe(first);
        e.Subscribe(n => calls.Add($"second {n}"));

        e.Raise(1);
        e.Raise(2);

        Assert.Equal(new[] { "first 1", "second 1", "second 2" }, calls);
    }

    /// <summary>
    /// The unnamed event in the middle must leave no entry. The observer receives the name alone,
    /// not the argument 3.
    /// </summary>
    [Fact]
    public void NamedEventsAreReportedToTheObserver()
    {
        var seen = new List<string>();
        EventObserver.Observe(seen.Add);
        try
        {
            new GameEvent("OnJump").Raise();
            new GameEvent().Raise();
            new GameEvent<int>("OnCoin").Raise(3);
        }
        finally { EventObserver.Observe(null); }
        Assert.Equal(new[] { "OnJump", "OnCoin" }, seen);
    }
}
