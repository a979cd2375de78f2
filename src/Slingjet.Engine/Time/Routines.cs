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
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Wait;
    internal double ResumeAt;
    internal long ResumedFrame;
    internal Routine? AwaitedRoutine;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { Frame, Scaled, Real, Routine }
}

/// <summary>Runs timed routines: generator methods that yield waits.</summary>
public sealed class RoutineRunner
{
    private readonly GameRuntime runtime;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(GameRuntime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
        {
            // A routine cannot start on an inactive object; it is reported done at once.
            runtime.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            routine.IsDone = true;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine == null || routine.IsDone) return;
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
        routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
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
