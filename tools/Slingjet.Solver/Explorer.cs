using System.Diagnostics;
using System.Numerics;
using Step = Slingjet.Desktop.Runner.InputScript.Step;

namespace Slingjet.Solver;

/// <summary>How a search ended.</summary>
public sealed record SolveResult(
    string Level,
    bool FoundFinish,
    bool Solved,
    int MainTotal,
    int BestMains,
    double ParSeconds,
    long RunFrames,
    long SimulatedFrames,
    double WallSeconds,
    double FirstFinishSeconds,
    int RestStates,
    string StopReason,
    List<Step>? Solution,
    string[] Missing);

/// <summary>Limits of one level's search.</summary>
public sealed record SolveLimits
{
    /// <summary>Wall seconds after which the level counts as not solved.</summary>
    public double BudgetSeconds { get; init; } = 240;

    /// <summary>Once solved, seconds more spent looking for a faster run (a share of the time it took, within these).</summary>
    public double PolishShare { get; init; } = 0.5;
    public double PolishMaxSeconds { get; init; } = 20;

    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Most wall seconds spent shortening a solution by shortcuts (at most as long as finding it took).</summary>
    public double ShortenSeconds { get; init; } = 20;

    /// <summary>
    /// Exhaustion: every rest state tried at least this many times and none new found in the last
    /// <see cref="StaleChains"/> chains (and at least <see cref="StaleFactor"/> per rest state) means the finish is
    /// out of reach from everything the search can reach.
    /// </summary>
    public int ExhaustedTries { get; init; } = 25;
    public int StaleChains { get; init; } = 2000;
    public int StaleFactor { get; init; } = 25;

    /// <summary>Seed of the search's own choices (not the game's).</summary>
    public int SearchSeed { get; init; } = 12345;
}

/// <summary>
/// Searches a level for a run to the finish with every main collectable. The archive holds rest states (standing
/// still on safe ground, keyed by a cell of the position, the main collectables taken and whether fuel is carried),
/// each with the shortest run found to it. A worker picks a rest state (rarely tried ones and ones with more
/// collectables first), replays its run in a fresh game, then plays a short chain of random actions (launches of
/// any direction and strength, hops, waits; fuel jumps and cannon shots when they come up), adding each new rest
/// state it reaches. Every core runs a worker with a game of its own.
/// </summary>
public sealed class Explorer
{
    private const float CellSize = 1f;
    private const int ChainLength = 30;

    private readonly LevelTarget level;
    private readonly SolveLimits limits;
    private readonly object gate = new();
    private readonly Dictionary<(int X, int Y, int Mask, bool Fuel), Cell> cells = new();
    private readonly List<Cell> cellList = new();
    private readonly Stopwatch clock = new();

    private int mainTotal = -1;
    private List<Step>? bestRun;
    private long bestRunFrames;
    private double bestPar = double.MaxValue;
    private int bestMains = -1;
    private bool foundFinish;
    private double firstFinishAt = -1;
    private double solvedAt = -1;
    private long simulatedFrames;
    private long chains;
    private long lastNewCellChain;
    private string stopReason = "";
    private volatile bool stop;
    private long prefixFrames;
    private long startTicks;
    private long starts;
    private static readonly int OutcomeCount = Enum.GetValues<Outcome>().Length;
    private readonly long[] outcomes = new long[OutcomeCount];
    private readonly long[] outcomeFrames = new long[OutcomeCount];

    /// <summary>Where the frames went: replays of known runs, and each kind of action outcome.</summary>
    public string Breakdown()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"{starts} games started, {Stopwatch.GetElapsedTime(0, startTicks).TotalSeconds:0.0} s in all; prefix {prefixFrames:N0} frames");
        for (int i = 0; i < outcomes.Length; i++) sb.Append($"; {(Outcome)i} {outcomes[i]:N0} actions, {outcomeFrames[i]:N0} frames");
        return sb.ToString();
    }

    public Explorer(LevelTarget level, SolveLimits limits)
    {
        this.level = level;
        this.limits = limits;
    }

    private sealed class Cell
    {
        public required List<Step> Steps;
        public required long Frame;
        public required int Mains;
        public required int Mask;
        public required Vector2 Position;
        public int Tried;
    }

    public SolveResult Solve()
    {
        clock.Start();
        var root = StartRoot();
        if (root != null)
        {
            var threads = new Thread[Math.Max(1, limits.Threads)];
            for (int i = 0; i < threads.Length; i++)
            {
                int worker = i;
                threads[i] = new Thread(() => Work(worker), 16 << 20) { IsBackground = true, Name = $"solver-{worker}" };
                threads[i].Start();
            }
            foreach (var t in threads) t.Join();
        }
        clock.Stop();
        bool solved = bestRun != null && bestMains == mainTotal;
        return new SolveResult(level.Scene, foundFinish, solved, Math.Max(0, mainTotal), Math.Max(0, bestMains),
            bestRun != null ? bestPar : 0, bestRun != null ? bestRunFrames : 0, simulatedFrames, clock.Elapsed.TotalSeconds,
            firstFinishAt, cellList.Count, stopReason, bestRun, MissingNames());
    }

    private string[] mainNames = Array.Empty<string>();
    private Vector2[] mainPositions = Array.Empty<Vector2>();
    private Vector2 finishPosition;

    /// <summary>
    /// How much nearer a rest state is to what it still lacks (the closest main collectable it has not taken, or the
    /// finish once it has them all): up to 9 times the weight within a few tiles, fading out over a room or so.
    /// </summary>
    private float Nearness(Cell c)
    {
        float best = float.MaxValue;
        for (int i = 0; i < mainPositions.Length; i++)
            if ((c.Mask & (1 << i)) == 0) best = MathF.Min(best, Vector2.Distance(c.Position, mainPositions[i]));
        if (best == float.MaxValue) best = Vector2.Distance(c.Position, finishPosition);
        return 1f + 8f * MathF.Exp(-best / 6f);
    }
    private int anyMask;

    /// <summary>Main collectables no rest state of the search holds (those it never reached).</summary>
    private string[] MissingNames() => mainNames.Where((_, i) => (anyMask & (1 << i)) == 0).ToArray();

    /// <summary>The first rest state: the level loaded and the pilot landed, no input yet.</summary>
    private Cell? StartRoot()
    {
        var pilot = Pilot.Start(level, new List<Step>());
        mainTotal = -1;
        // The level loads, the pilot lands, and an opening conversation (if any) is read through.
        int still = 0;
        for (int i = 0; i < 1800 && still < 30; i++)
        {
            if (pilot.InDialog && i % 12 == 0) pilot.TapEnter();
            pilot.Step();
            still = pilot.AtRest ? still + 1 : 0;
        }
        simulatedFrames += pilot.Frame;
        if (!pilot.AtRest)
        {
            stopReason = "the pilot never came to rest after the level loaded";
            return null;
        }
        mainTotal = pilot.MainTotal;
        mainNames = pilot.MainNames;
        mainPositions = pilot.MainPositions;
        finishPosition = pilot.FinishPosition ?? Vector2.Zero;
        var root = new Cell { Steps = new List<Step>(pilot.Steps), Frame = pilot.Frame, Mains = 0, Mask = pilot.MainMask, Position = pilot.Position ?? Vector2.Zero };
        Add(KeyOf(pilot), root);
        return root;
    }

    private void Work(int worker)
    {
        var random = new Random(limits.SearchSeed * 7919 + worker);
        long frames = 0;
        while (!stop)
        {
            Cell cell;
            lock (gate)
            {
                if (ShouldStop()) { stop = true; break; }
                cell = Select(random);
                cell.Tried++;
                chains++;
            }
            long t0 = Stopwatch.GetTimestamp();
            var pilot = Pilot.Start(level, new List<Step>(cell.Steps));
            Interlocked.Add(ref startTicks, Stopwatch.GetTimestamp() - t0);
            Interlocked.Increment(ref starts);
            pilot.RunTo(cell.Frame);
            long chainFrames = pilot.Frame;
            if (!pilot.AtRest)
            {
                // The game did not come back to the same state: the run is not repeatable, so this one is no base.
                Interlocked.Add(ref simulatedFrames, pilot.Frame);
                lock (gate) cell.Tried += 1000;
                continue;
            }
            Interlocked.Add(ref prefixFrames, pilot.Frame);
            for (int a = 0; a < ChainLength && !stop; a++)
            {
                long before = pilot.Frame;
                var outcome = new Chain(pilot, random).Act();
                Interlocked.Increment(ref outcomes[(int)outcome]);
                Interlocked.Add(ref outcomeFrames[(int)outcome], pilot.Frame - before);
                if (outcome == Outcome.Finished) { ReportFinish(pilot); break; }
                if (outcome != Outcome.Rest) break;
                Report(pilot);
            }
            frames += pilot.Frame;
            Interlocked.Add(ref simulatedFrames, pilot.Frame);
        }
    }

    private bool ShouldStop()
    {
        double t = clock.Elapsed.TotalSeconds;
        if (solvedAt >= 0 && t - solvedAt >= Math.Min(limits.PolishMaxSeconds, solvedAt * limits.PolishShare))
        {
            stopReason = "solved";
            return true;
        }
        if (t >= limits.BudgetSeconds)
        {
            stopReason = solvedAt >= 0 ? "solved" : $"the time budget of {limits.BudgetSeconds:0} s ran out";
            return true;
        }
        if (solvedAt < 0 && cellList.Count > 0)
        {
            long stale = chains - lastNewCellChain;
            int leastTried = int.MaxValue;
            foreach (var c in cellList) leastTried = Math.Min(leastTried, c.Tried);
            if (leastTried >= limits.ExhaustedTries && stale >= Math.Max(limits.StaleChains, (long)limits.StaleFactor * cellList.Count))
            {
                stopReason = $"exhausted: {cellList.Count} rest states reached, each tried {leastTried}+ times, none new in the last {stale} chains";
                return true;
            }
        }
        return false;
    }

    private Cell Select(Random random)
    {
        // Rarely tried rest states first, and far more often those holding more main collectables.
        double total = 0;
        Span<double> weights = cellList.Count <= 4096 ? stackalloc double[cellList.Count] : new double[cellList.Count];
        for (int i = 0; i < cellList.Count; i++)
        {
            var c = cellList[i];
            double w = Math.Pow(4, c.Mains) * Nearness(c) / Math.Sqrt(1 + c.Tried);
            weights[i] = w;
            total += w;
        }
        double pick = random.NextDouble() * total;
        for (int i = 0; i < cellList.Count; i++)
        {
            pick -= weights[i];
            if (pick <= 0) return cellList[i];
        }
        return cellList[^1];
    }

    private (int, int, int, bool) KeyOf(Pilot pilot) => CellOf(pilot);

    /// <summary>The rest state a pilot stands in: the cell of its position, the main collectables taken, fuel carried.</summary>
    public static (int, int, int, bool) CellOf(Pilot pilot)
    {
        var p = pilot.Position ?? Vector2.Zero;
        return ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), pilot.MainMask, pilot.CarriesFuel);
    }

    private void Add((int, int, int, bool) key, Cell cell)
    {
        anyMask |= key.Item3;
        cells[key] = cell;
        cellList.Add(cell);
        lastNewCellChain = chains;
    }

    private void Report(Pilot pilot)
    {
        var key = KeyOf(pilot);
        lock (gate)
        {
            if (cells.TryGetValue(key, out var known))
            {
                // A quicker way to a known rest state replaces the old one: shorter replays, shorter runs.
                if (pilot.Frame >= known.Frame) return;
                known.Steps = new List<Step>(pilot.Steps);
                known.Frame = pilot.Frame;
                return;
            }
            Add(key, new Cell
            {
                Steps = new List<Step>(pilot.Steps), Frame = pilot.Frame, Mains = System.Numerics.BitOperations.PopCount((uint)key.Item3),
                Mask = key.Item3, Position = pilot.Position ?? Vector2.Zero,
            });
        }
    }

    private void ReportFinish(Pilot pilot)
    {
        // Every action of a kept run ends alive; a run with a death in it proves nothing.
        if (pilot.Deaths != 0) return;
        int mains = System.Numerics.BitOperations.PopCount((uint)pilot.MainMask);
        double par = pilot.TimerSeconds;
        lock (gate)
        {
            if (!foundFinish)
            {
                foundFinish = true;
                firstFinishAt = clock.Elapsed.TotalSeconds;
            }
            bool better = mains > bestMains || mains == bestMains && par < bestPar;
            if (!better) return;
            bestMains = mains;
            bestPar = par;
            bestRun = new List<Step>(pilot.Steps);
            bestRunFrames = pilot.Frame;
            if (mains == mainTotal && solvedAt < 0) solvedAt = clock.Elapsed.TotalSeconds;
        }
    }
}
