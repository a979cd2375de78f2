using System.Numerics;

namespace Slingjet.Engine;

/// <summary>Easing curves; the default of every tween is <see cref="OutQuad"/>.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutBack }

/// <summary>Something with an alpha that tweens can fade (UI groups, sprites, images, labels).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a colour that tweens can change.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>
/// A running animation of a value over time. Configure it right after creation with the fluent setters.
/// Killing stops it where it is, without completing.
/// </summary>
public abstract class Tween
{
    internal float Elapsed;
    internal bool Begun;
    internal int LoopsDone;
    internal bool OwnedBySequence;

    public object? Id { get; private set; }
    public object? Target { get; private set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease EaseKind { get; private set; }
    public bool UsesRealTime { get; private set; }
    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int Loops { get; private set; }
    public bool IsKilled { get; internal set; }
    public bool IsComplete { get; internal set; }
    public bool IsActive => !IsKilled && !IsComplete;
    internal Action? Completed;

    public Tween SetId(object id) { Id = id; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    /// <summary>Runs on real time, so it goes on while the game is paused or frozen.</summary>
    public Tween SetRealTime(bool realTime = true) { UsesRealTime = realTime; return this; }
    public Tween SetLoops(int loops) { Loops = loops; return this; }
    public Tween OnComplete(Action callback) { Completed += callback; return this; }

    /// <summary>Stops without completing (no completion callback, the value stays where it is).</summary>
    public void Kill() => IsKilled = true;

    protected Tween() => ResetSettings();

    /// <summary>Back to a new tween's settings, for a runner that keeps ended tweens for its next ones.</summary>
    internal virtual void Clear() => ResetSettings();

    // A new tween's settings, in one place for the constructor and for reuse.
    private void ResetSettings()
    {
        Elapsed = 0;
        Begun = false;
        LoopsDone = 0;
        OwnedBySequence = false;
        Id = null;
        Target = null;
        Delay = 0;
        EaseKind = Ease.OutQuad;
        UsesRealTime = false;
        Loops = 1;
        IsKilled = false;
        IsComplete = false;
        Completed = null;
    }

    /// <summary>Captures the start value; called when the tween first plays.</summary>
    internal abstract void Begin();
    internal abstract void Apply(float eased);

    /// <summary>Restores the state before the first play, for a restarting loop of a sequence.</summary>
    internal virtual void Rewind()
    {
        Elapsed = 0;
        LoopsDone = 0;
        IsComplete = false;
    }

    /// <summary>Advances by dt seconds; returns the time left over once complete (for sequences).</summary>
    internal virtual float Advance(float dt)
    {
        if (!IsActive) return 0;
        Elapsed += dt;
        if (Elapsed < Delay) return 0;
        if (!Begun) { Begun = true; Begin(); }
        float t = Duration <= 0 ? 1 : (Elapsed - Delay) / Duration;
        if (t < 1)
        {
            Apply(Easing.Evaluate(EaseKind, t));
            return 0;
        }
        Apply(1);
        float leftover = Elapsed - Delay - Duration;
        LoopsDone++;
        if (Loops < 0 || LoopsDone < Loops)
        {
            Elapsed = Delay;
            return 0;
        }
        IsComplete = true;
        Completed?.Invoke();
        return leftover;
    }
}

/// <summary>A float animated through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    private Func<float> getter = null!;
    private Action<float> setter = null!;
    private float to;
    private float from;

    internal FloatTween() { }

    // Ended and kept for reuse: what it animated is let go.
    internal override void Clear()
    {
        base.Clear();
        getter = null!;
        setter = null!;
    }

    internal FloatTween Set(Func<float> getter, Action<float> setter, float to, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        Duration = duration;
        return this;
    }

    internal override void Begin() => from = getter();
    internal override void Apply(float eased) => setter(from + (to - from) * eased);
}

/// <summary>The alpha of a UI group, sprite, image or label, faded.</summary>
public sealed class AlphaTween : Tween
{
    private IAlphaTarget target = null!;
    private float to;
    private float from;

    internal AlphaTween() { }

    // Ended and kept for reuse: what it animated is let go.
    internal override void Clear()
    {
        base.Clear();
        target = null!;
    }

    internal AlphaTween Set(IAlphaTarget target, float to, float duration)
    {
        this.target = target;
        this.to = to;
        Duration = duration;
        return this;
    }

    internal override void Begin() => from = target.Alpha;
    internal override void Apply(float eased) => target.Alpha = from + (to - from) * eased;
}

/// <summary>Only the alpha of something coloured, faded.</summary>
public sealed class ColorAlphaTween : Tween
{
    private IColorTarget target = null!;
    private float to;
    private float from;

    internal ColorAlphaTween() { }

    // Ended and kept for reuse: what it animated is let go.
    internal override void Clear()
    {
        base.Clear();
        target = null!;
    }

    internal ColorAlphaTween Set(IColorTarget target, float to, float duration)
    {
        this.target = target;
        this.to = to;
        Duration = duration;
        return this;
    }

    internal override void Begin() => from = target.Color.A;
    internal override void Apply(float eased) => target.Color = target.Color.WithAlpha(from + (to - from) * eased);
}

/// <summary>A rotation (degrees) animated along the shortest way round.</summary>
public sealed class AngleTween : Tween
{
    private readonly Transform transform;
    private readonly float to;
    private float from, delta;

    internal AngleTween(Transform transform, float to, float duration)
    {
        this.transform = transform;
        this.to = to;
        Duration = duration;
    }

    internal override void Begin()
    {
        from = transform.Rotation;
        delta = Angles.Delta(from, to);
    }

    internal override void Apply(float eased) => transform.Rotation = from + delta * eased;
}

/// <summary>A world position animated in a straight line.</summary>
public sealed class MoveTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 to;
    private Vector3 from;

    internal MoveTween(Transform transform, Vector3 to, float duration)
    {
        this.transform = transform;
        this.to = to;
        Duration = duration;
    }

    internal override void Begin() => from = transform.Position;
    internal override void Apply(float eased) => transform.Position = Vector3.Lerp(from, to, eased);
}

/// <summary>Tweens played one after the other; a looping sequence restarts from its first tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> steps = new();
    private int index;

    public IReadOnlyList<Tween> Steps => steps;

    public Sequence Append(Tween tween)
    {
        tween.OwnedBySequence = true;
        steps.Add(tween);
        Duration += tween.Delay + Math.Max(tween.Duration, 0);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    public Sequence AppendCallback(Action callback) => Append(new IntervalTween(0).OnComplete(callback));

    internal override void Begin() { }
    internal override void Apply(float eased) { }

    internal override float Advance(float dt)
    {
        if (!IsActive) return 0;
        // The loop guards against a sequence of zero-length steps spinning for ever within one frame.
        int guard = steps.Count * 4 + 4;
        while (dt >= 0 && guard-- > 0)
        {
            if (steps.Count == 0 || index >= steps.Count)
            {
                LoopsDone++;
                if (Loops < 0 || LoopsDone < Loops)
                {
                    index = 0;
                    foreach (var s in steps) s.Rewind();
                    if (steps.Count == 0) return 0;
                    continue;
                }
                IsComplete = true;
                Completed?.Invoke();
                return dt;
            }
            var step = steps[index];
            if (step.IsKilled) { index++; continue; }
            float leftover = step.Advance(dt);
            if (!step.IsComplete) return 0;
            index++;
            dt = leftover;
        }
        return 0;
    }
}

/// <summary>A pause inside a sequence (or a delayed callback).</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float seconds) => Duration = seconds;

    internal IntervalTween Set(float seconds)
    {
        Duration = seconds;
        return this;
    }
    internal override void Begin() { }
    internal override void Apply(float eased) { }
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

public static class Angles
{
    /// <summary>Shortest signed difference from one angle to another, in (-180, 180] degrees.</summary>
    public static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
