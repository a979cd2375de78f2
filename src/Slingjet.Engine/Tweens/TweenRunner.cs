using System.Numerics;

namespace Slingjet.Engine;

/// <summary>Creates and advances tweens (scaled time unless a tween asks for real time).</summary>
public sealed class TweenRunner
{
    private readonly GameRuntime runtime;
    // Sized for a level's busiest moment, so play does not grow them.
    private const int Capacity = 64;
    // Made with the runner, so the first of each in play makes nothing.
    private const int SpareTweens = 16;

    private readonly List<Tween> tweens = new(Capacity);
    // Ended tweens of the kinds play starts again and again (fades, eased values), kept for the next ones.
    private readonly Stack<FloatTween> spareFloats = new(Capacity);
    private readonly Stack<AlphaTween> spareFades = new(Capacity);
    private readonly Stack<ColorAlphaTween> spareColorFades = new(Capacity);
    private readonly Stack<IntervalTween> spareIntervals = new(Capacity);

    internal TweenRunner(GameRuntime runtime)
    {
        this.runtime = runtime;
        // Made ahead for a level's fades and eases, so the first of each in play makes nothing either.
        for (int i = 0; i < SpareTweens; i++)
        {
            spareFloats.Push(new FloatTween());
            spareFades.Push(new AlphaTween());
        }
        for (int i = 0; i < SpareTweens / 4; i++)
        {
            spareColorFades.Push(new ColorAlphaTween());
            spareIntervals.Push(new IntervalTween(0));
        }
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Animates a float from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    /// <remarks>The tween is the runner's once it ends (it may be reused): keep no reference to it past that.</remarks>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add((spareFloats.TryPop(out var t) ? t : new FloatTween()).Set(getter, setter, to, duration));

    /// <summary>Fades the alpha of a UI group, sprite, image or label; the target is the tween's target.</summary>
    public Tween Fade(IAlphaTarget target, float to, float duration) =>
        Add((spareFades.TryPop(out var t) ? t : new AlphaTween()).Set(target, to, duration)).SetTarget(target);

    /// <summary>Fades only the alpha of something coloured.</summary>
    public Tween FadeColor(IColorTarget target, float to, float duration) =>
        Add((spareColorFades.TryPop(out var t) ? t : new ColorAlphaTween()).Set(target, to, duration)).SetTarget(target);

    /// <summary>Turns a transform to a world rotation along the shortest way.</summary>
    public Tween Rotate(Transform transform, float toDegrees, float duration) =>
        Add(new AngleTween(transform, toDegrees, duration)).SetTarget(transform);

    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(new MoveTween(transform, to, duration)).SetTarget(transform);

    /// <summary>A new empty sequence, already playing; append its steps right away.</summary>
    public Sequence Sequence()
    {
        var s = new Sequence();
        Add(s);
        return s;
    }

    /// <summary>Calls back after a delay (scaled time unless set otherwise).</summary>
    public Tween DelayedCall(float seconds, Action callback) =>
        Add((spareIntervals.TryPop(out var t) ? t : new IntervalTween(0)).Set(seconds)).OnComplete(callback);

    private T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills, without completing, every tween whose identifier or target equals the key.</summary>
    public int Kill(object key)
    {
        int killed = 0;
        foreach (var t in tweens)
        {
            if (!t.IsActive) continue;
            if (Equals(t.Id, key) || ReferenceEquals(t.Target, key)) { t.IsKilled = true; killed++; }
        }
        return killed;
    }

    internal void KillTarget(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) t.IsKilled = true;
    }

    public bool IsTweening(object key)
    {
        foreach (var t in tweens)
            if (t.IsActive && (Equals(t.Id, key) || ReferenceEquals(t.Target, key))) return true;
        return false;
    }

    internal void Tick()
    {
        var time = runtime.Time;
        int count = tweens.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.OwnedBySequence) { anyEnded = true; continue; }
            if (!t.IsActive) { anyEnded = true; continue; }
            try { t.Advance(t.UsesRealTime ? time.UnscaledDeltaTime : time.FrameDelta); }
            catch (Exception ex)
            {
                t.IsKilled = true;
                runtime.Log.Warning($"A tween failed and was stopped: {ex}");
            }
            if (!t.IsActive) anyEnded = true;
        }
        if (anyEnded) RemoveEnded();
    }

    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.OwnedBySequence) { tweens[kept++] = t; continue; }
            // A sequence's steps stay its own; any other ended tween of a reused kind is kept for the next.
            if (t.OwnedBySequence) continue;
            switch (t)
            {
                case FloatTween f: f.Clear(); spareFloats.Push(f); break;
                case AlphaTween a: a.Clear(); spareFades.Push(a); break;
                case ColorAlphaTween c: c.Clear(); spareColorFades.Push(c); break;
                case IntervalTween d: d.Clear(); spareIntervals.Push(d); break;
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
