using System.Collections;

namespace Slingjet.Engine;

/// <summary>Wait for a number of scaled seconds (stops while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait for a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator? body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; internal set; }
    // A routine is either a generator (Body) or one call after one wait (Then, see TimedCall).
    internal IEnumerator? Body { get; }
    internal Action? Then;
    // Bumped each time a timed call's routine is taken for a new call, so an old handle no longer reaches it.
    internal int Generation;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal long ResumedFrame;
    internal Routine? AwaitedRoutine;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { Frame, Scaled, Real, Routine }
}

/// <summary>
/// Handle of a call made after a wait (<see cref="Component.After"/>). The call's bookkeeping is reused once it
/// has run, so a handle kept past that reports it as no longer pending rather than reaching a later call.
/// </summary>
public readonly struct TimedCall
{
    private readonly Routine? routine;
    private readonly int generation;

    internal TimedCall(Routine routine)
    {
        this.routine = routine;
        generation = routine.Generation;
    }

    /// <summary>True while the call still waits to be made.</summary>
    public bool IsPending => routine != null && routine.Generation == generation && !routine.IsDone;

    internal void Cancel()
    {
        if (IsPending) routine!.IsDone = true;
    }
}

/// <summary>Runs timed routines: generator methods that yield waits, and single calls after a wait.</summary>
public sealed class RoutineRunner
{
    private readonly GameRuntime runtime;
    // Sized for a level's busiest moment, so play does not grow them.
    private const int Capacity = 64;
    // Made with the runner, so the first of each in play makes nothing.
    private const int SpareCalls = 32;

    private readonly List<Routine> routines = new(Capacity);
    // Timed calls that have run, kept for the next ones: the waits of play (taps, dashes, respawns) allocate nothing.
    private readonly Stack<Routine> spareCalls = new(Capacity);

    internal RoutineRunner(GameRuntime runtime)
    {
        this.runtime = runtime;
        // Made ahead for the waits of a level, so the first of each in play makes nothing either.
        for (int i = 0; i < SpareCalls; i++) spareCalls.Push(new Routine(null!, null));
    }

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!CanStart(owner))
        {
            routine.IsDone = true;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Calls <paramref name="then"/> once the wait is over, in the routines' turn of the frame, as a routine yielding that one wait would.</summary>
    internal TimedCall After(Component owner, float seconds, bool realTime, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (!CanStart(owner)) return default;
        if (!spareCalls.TryPop(out var call)) call = new Routine(owner, null);
        call.Owner = owner;
        call.Then = then;
        call.IsDone = false;
        call.AwaitedRoutine = null;
        var time = runtime.Time;
        call.ResumedFrame = time.FrameCount;
        call.Wait = realTime ? Routine.WaitKind.Real : Routine.WaitKind.Scaled;
        // Summed as a routine's wait is: scaled time in float, real time in double.
        if (realTime) call.ResumeAt = time.RealSeconds + seconds;
        else call.ResumeAt = time.Time + seconds;
        routines.Add(call);
        return new TimedCall(call);
    }

    private bool CanStart(Component owner)
    {
        if (owner.IsActiveAndEnabled || owner.GameObject.ActiveInHierarchy) return true;
        // A routine cannot start on an inactive object; it is reported done at once.
        runtime.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
        return false;
    }

    internal void Stop(Routine? routine)
    {
        if (routine == null || routine.IsDone) return;
        // The list is left alone because a body may call this while Tick is walking it. A routine
        // that stops itself still runs to its next yield, then is never resumed.
        routine.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (var r in routines)
            if (r.Owner.GameObject == gameObject) r.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over; removes finished ones.</summary>
    internal void Tick()
    {
        var time = runtime.Time;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            bool ready = r.Wait switch
            {
                Routine.WaitKind.Frame => r.ResumedFrame != time.FrameCount,
                Routine.WaitKind.Scaled => time.Time >= r.ResumeAt,
                Routine.WaitKind.Real => time.RealSeconds + GameTime.WaitTolerance >= r.ResumeAt,
                Routine.WaitKind.Routine => r.AwaitedRoutine!.IsDone,
                _ => true,
            };
            if (ready) Advance(r);
        }
        RemoveDone();
    }

    private void RemoveDone()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) { routines[kept++] = r; continue; }
            if (r.Body != null) continue;
            r.Generation++;
            r.Then = null;
            spareCalls.Push(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    private void Advance(Routine r)
    {
        if (r.Body == null)
        {
            r.IsDone = true;
            try { r.Then!(); }
            catch (Exception ex) { runtime.Log.Warning($"Routine of {r.Owner} failed and was stopped: {ex}"); }
            return;
        }
        var time = runtime.Time;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            runtime.Log.Warning($"Routine of {r.Owner} failed and was stopped: {ex}");
            r.IsDone = true;
            return;
        }
        if (!more) { r.IsDone = true; return; }
        r.ResumedFrame = time.FrameCount;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.Wait = Routine.WaitKind.Scaled;
                r.ResumeAt = time.Time + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.Wait = Routine.WaitKind.Real;
                r.ResumeAt = time.RealSeconds + w.Seconds;
                break;
            case Routine other:
                r.Wait = Routine.WaitKind.Routine;
                r.AwaitedRoutine = other;
                break;
            default:
                r.Wait = Routine.WaitKind.Frame;
                break;
        }
    }
}
