using System.Diagnostics;
using System.Numerics;
using Step = Slingjet.Desktop.Runner.InputScript.Step;

namespace Slingjet.Solver;

/// <summary>
/// Makes a solution quicker by shortcuts: from one of the rest states the run passes through, an action that lands
/// in the rest state of a later point (same place, same collectables, same fuel) sooner than the run got there; the
/// rest of the run is then played from there, a shortcut kept only when the whole run still finishes with every
/// main collectable, sooner. Every core tries shortcuts with games of its own.
/// </summary>
public sealed class Shortener
{
    private readonly LevelTarget level;
    private readonly int threads;
    private readonly object gate = new();
    private readonly Stopwatch clock = new();
    private List<Step> best;
    private long bestFrames;
    private double bestPar;
    private List<RestPoint> points = new();
    private long simulated;

    public Shortener(LevelTarget level, int threads, List<Step> solution, long frames, double par)
    {
        this.level = level;
        this.threads = Math.Max(1, threads);
        best = solution;
        bestFrames = frames;
        bestPar = par;
    }

    public long SimulatedFrames => simulated;
    public int Shortcuts { get; private set; }

    private readonly record struct RestPoint(long Frame, int StepIndex, (int, int, int, bool) Key, Vector2 Position);

    public (List<Step> Steps, long Frames, double Par) Shorten(double seconds, int mainTotal)
    {
        clock.Start();
        points = Analyse(best);
        var workers = new Thread[threads];
        for (int w = 0; w < workers.Length; w++)
        {
            int seed = 9001 + w;
            workers[w] = new Thread(() => Work(seconds, mainTotal, seed), 16 << 20) { IsBackground = true };
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        return (best, bestFrames, bestPar);
    }

    /// <summary>Where the run stands still before an action: the frames its actions start at.</summary>
    private List<RestPoint> Analyse(List<Step> run)
    {
        var list = new List<RestPoint>();
        var pilot = Pilot.Start(level, new List<Step>(run));
        int index = 0;
        while (index < run.Count)
        {
            long frame = run[index].Frame;
            pilot.RunTo(frame);
            if (pilot.AtRest && pilot.Position is { } p) list.Add(new RestPoint(frame, index, Explorer.CellOf(pilot), p));
            while (index < run.Count && run[index].Frame == frame) index++;
        }
        Interlocked.Add(ref simulated, pilot.Frame);
        return list;
    }

    private void Work(double seconds, int mainTotal, int seed)
    {
        var random = new Random(seed);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            List<Step> run;
            List<RestPoint> at;
            lock (gate) { run = best; at = points; }
            if (at.Count < 3) return;
            int i = random.Next(at.Count - 2);
            int j = random.Next(i + 2, at.Count);
            var from = at[i];
            var pilot = Pilot.Start(level, run.Take(from.StepIndex).ToList());
            pilot.RunTo(from.Frame);
            var outcome = new Chain(pilot, random).ActToward(at[j].Position);
            Interlocked.Add(ref simulated, pilot.Frame);
            if (outcome != Outcome.Rest) continue;
            var key = Explorer.CellOf(pilot);
            // The latest point of the run that this rest state stands for, reached later than now.
            int target = -1;
            for (int k = at.Count - 1; k > i + 1; k--)
                if (at[k].Key == key && at[k].Frame > pilot.Frame) { target = k; break; }
            if (target < 0) continue;
            long shift = pilot.Frame - at[target].Frame;
            var candidate = new List<Step>(pilot.Steps);
            for (int s = at[target].StepIndex; s < run.Count; s++) candidate.Add(run[s] with { Frame = run[s].Frame + shift });
            var check = Verify(candidate);
            // A shortcut keeps the run alive all the way: the rest of the old run played from a new place may die.
            if (!check.Finished || check.Mains != mainTotal || check.Deaths != 0) continue;
            lock (gate)
            {
                if (check.Frames >= bestFrames || !ReferenceEquals(run, best)) continue;
                best = candidate;
                bestFrames = check.Frames;
                bestPar = check.ParSeconds;
                Shortcuts++;
            }
            var fresh = Analyse(candidate);
            lock (gate) if (ReferenceEquals(best, candidate)) points = fresh;
        }
    }

    private ReplayFile.Check Verify(List<Step> run)
    {
        var check = ReplayFile.Play(level, run, level.Header);
        Interlocked.Add(ref simulated, check.Frames);
        return check;
    }
}
