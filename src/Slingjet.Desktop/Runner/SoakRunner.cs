using System.Globalization;
using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Plays every level of the catalogue headless with seeded random input (presses, drags, taps, Escape), each in a
/// fresh game, and reports per level whether anything failed (an exception caught and logged by the frame loop)
/// and how much memory grew between the first thousand frames and the end. The same seed plays the same input.
/// </summary>
public static class SoakRunner
{
    public const long DefaultFramesPerLevel = 20_000;

    /// <summary>Frames after which the level is taken as settled: memory is measured from here to the end.</summary>
    private const long SettledFrame = 1000;

    /// <param name="log">The log every game of <paramref name="newGame"/> writes to: a failure is an exception logged there.</param>
    public static int Run(RunnerOptions options, GameLog log, Func<GameRuntime> newGame)
    {
        int seed = options.Soak!.Value;
        long frames = options.Frames ?? DefaultFramesPerLevel;
        var levels = ReadLevels(newGame);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("slingjet: --soak: the level catalogue has no levels");
            return 1;
        }
        int failedLevels = 0;
        foreach (var level in levels)
        {
            long before = ManagedBytes();
            var r = PlayLevel(options, log, newGame, level.sceneName ?? "", seed, frames);
            // The level's game is gone by now: what stays above "before" is kept past it (caches, or a leak).
            long after = ManagedBytes();
            if (r.Failures > 0) failedLevels++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"level\":\"{level.sceneName}\",\"seed\":{seed},\"frames\":{r.Frames},\"quits\":{r.Quits},\"failures\":{r.Failures},\"managed_mb_before\":{Mb(before)},\"managed_mb_settled\":{Mb(r.Settled)},\"managed_mb_end\":{Mb(r.End)},\"growth_mb\":{Mb(r.End - r.Settled)},\"managed_mb_after\":{Mb(after)},\"rss_mb\":{Environment.WorkingSet / 1048576.0:0}}}"));
            if (r.FirstFailure != null) Console.Error.WriteLine($"slingjet: --soak: {level.sceneName}: {r.FirstFailure}");
        }
        Console.WriteLine($"{{\"soak\":{seed},\"levels\":{levels.Count},\"failed_levels\":{failedLevels}}}");
        return failedLevels == 0 ? 0 : 1;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture);

    private readonly record struct LevelResult(long Frames, int Quits, int Failures, string? FirstFailure, long Settled, long End);

    // Kept out of line, so nothing of the game it made outlives the call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<Level> ReadLevels(Func<GameRuntime> newGame) => LevelCatalogue.For(newGame()).Read() ?? new List<Level>();

    /// <summary>
    /// One level for its frames. The random clicks may reach a menu's quit: the level is then started again in a
    /// fresh game, with input of its own, until it has had all its frames; memory is measured in the last game.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static LevelResult PlayLevel(RunnerOptions options, GameLog log, Func<GameRuntime> newGame, string scene, int seed, long frames)
    {
        int failures = 0, quits = 0;
        string? firstFailure = null;
        void Watch(string line)
        {
            if (!line.StartsWith("[warning]", StringComparison.Ordinal) || !line.Contains("Exception", StringComparison.Ordinal)) return;
            failures++;
            firstFailure ??= line.Split('\n')[0];
        }
        long ran = 0, settled = 0, end = 0;
        log.LineWritten += Watch;
        try
        {
            while (ran < frames)
            {
                var runtime = newGame();
                int index = runtime.Scenes.IndexOf(scene);
                if (index < 0)
                {
                    failures++;
                    firstFailure = $"the catalogue's scene \"{scene}\" is not in the scene list";
                    break;
                }
                runtime.Scenes.LoadSceneNow(index);
                long left = frames - ran;
                var script = InputScript.Parse(Script(seed + quits * 7919, scene, left, options.Width, options.Height), $"soak {seed} {scene}");
                using var game = new HeadlessGame(options.WithFrames(left), runtime, script);
                settled = 0;
                while (!game.Finished)
                {
                    game.Step();
                    if (game.Frame == Math.Min(SettledFrame, left)) settled = ManagedBytes();
                }
                end = ManagedBytes();
                if (settled == 0) settled = end;
                ran += game.Frame;
                if (game.Frame == 0) break;
                if (ran < frames) quits++;
            }
        }
        finally { log.LineWritten -= Watch; }
        return new LevelResult(ran, quits, failures, firstFailure, settled, end);
    }

    private static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// The random input of one level: every few frames a tap, a drag (a launch, often past full power, sometimes
    /// released back at the press point), a long hold, or now and then Escape; positions anywhere on the screen.
    /// </summary>
    public static List<string> Script(int seed, string level, long frames, int width, int height)
    {
        var random = new Random(unchecked(seed * 1_000_003 ^ StableHash(level)));
        var lines = new List<string>();
        string P(double x, double y) => string.Create(CultureInfo.InvariantCulture, $"{Math.Clamp(x, 0, width - 1):0} {Math.Clamp(y, 0, height - 1):0}");
        for (long f = random.Next(5, 60); f < frames - 2;)
        {
            int what = random.Next(100);
            double x = random.NextDouble() * width, y = random.NextDouble() * height;
            if (what < 4)
            {
                // Pause, a click or two about the menu, and mostly back to play, so the soak is not spent paused.
                lines.Add($"{f} key Escape");
                for (int c = random.Next(0, 3); c > 0; c--)
                {
                    f += random.Next(5, 30);
                    lines.Add($"{f} down {P(random.NextDouble() * width, random.NextDouble() * height)}");
                    f += random.Next(1, 5);
                    lines.Add($"{f} up");
                }
                f += random.Next(2, 60);
                if (random.Next(5) > 0) lines.Add($"{f} key Escape");
            }
            else if (what < 30)
            {
                lines.Add($"{f} down {P(x, y)}");
                f += random.Next(1, 8);
                lines.Add($"{f} up");
            }
            else if (what < 90)
            {
                lines.Add($"{f} down {P(x, y)}");
                int moves = random.Next(1, 8);
                double reach = random.NextDouble() * 500, angle = random.NextDouble() * Math.Tau;
                for (int m = 1; m <= moves && f < frames - 3; m++)
                {
                    f += random.Next(1, 6);
                    lines.Add($"{f} move {P(x + Math.Cos(angle) * reach * m / moves, y + Math.Sin(angle) * reach * m / moves)}");
                }
                if (random.Next(8) == 0) { f += 1; lines.Add($"{f} move {P(x, y)}"); }
                f += random.Next(1, 10);
                lines.Add($"{f} up");
            }
            else
            {
                lines.Add($"{f} down {P(x, y)}");
                f += random.Next(30, 240);
                lines.Add($"{f} up");
            }
            f += random.Next(3, 90);
        }
        return lines;
    }

    // string.GetHashCode differs between runs; a seed must give the same input every time.
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }
}
