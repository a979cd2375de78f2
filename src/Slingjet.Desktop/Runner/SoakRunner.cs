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

    public static int Run(RunnerOptions options, Func<GameRuntime> newGame)
    {
        int seed = options.Soak!.Value;
        long frames = options.Frames ?? DefaultFramesPerLevel;
        var first = newGame();
        var levels = LevelCatalogue.For(first).Read() ?? new List<Level>();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("slingjet: --soak: the level catalogue has no levels");
            return 1;
        }
        int failedLevels = 0;
        GameRuntime? runtime = first;
        foreach (var level in levels)
        {
            runtime ??= newGame();
            int failures = 0;
            string? firstFailure = null;
            void Watch(string line)
            {
                if (!line.StartsWith("[warning]", StringComparison.Ordinal) || !line.Contains("Exception", StringComparison.Ordinal)) return;
                failures++;
                firstFailure ??= line.Split('\n')[0];
            }
            runtime.Log.LineWritten += Watch;
            int index = runtime.Scenes.IndexOf(level.sceneName ?? "");
            if (index < 0) { failures++; firstFailure = $"the catalogue's scene \"{level.sceneName}\" is not in the scene list"; }
            long ran = 0, settledBytes = 0;
            int quits = 0;
            // The random clicks may reach a menu's quit: the level is then started again in a fresh game, with
            // input of its own, until it has had all its frames.
            while (index >= 0 && ran < frames)
            {
                if (quits > 0)
                {
                    runtime.Log.LineWritten -= Watch;
                    runtime = newGame();
                    runtime.Log.LineWritten += Watch;
                }
                runtime.Scenes.LoadSceneNow(index);
                long left = frames - ran;
                var script = InputScript.Parse(Script(seed + quits * 7919, level.sceneName!, left, options.Width, options.Height), $"soak {seed} {level.sceneName}");
                using var game = new HeadlessGame(options.WithFrames(left), runtime, script);
                while (!game.Finished)
                {
                    game.Step();
                    if (ran + game.Frame == Math.Min(SettledFrame, frames)) settledBytes = ManagedBytes();
                }
                ran += game.Frame;
                if (ran < frames) quits++;
                if (game.Frame == 0) break;
            }
            runtime.Log.LineWritten -= Watch;
            long endBytes = ManagedBytes();
            if (failures > 0) failedLevels++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"level\":\"{level.sceneName}\",\"seed\":{seed},\"frames\":{ran},\"quits\":{quits},\"failures\":{failures},\"managed_mb_settled\":{settledBytes / 1048576.0:0.00},\"managed_mb_end\":{endBytes / 1048576.0:0.00},\"growth_mb\":{(endBytes - settledBytes) / 1048576.0:0.00},\"rss_mb\":{Environment.WorkingSet / 1048576.0:0}}}"));
            if (firstFailure != null) Console.Error.WriteLine($"slingjet: --soak: {level.sceneName}: {firstFailure}");
            runtime = null;
        }
        Console.WriteLine($"{{\"soak\":{seed},\"levels\":{levels.Count},\"failed_levels\":{failedLevels}}}");
        return failedLevels == 0 ? 0 : 1;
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
