using System.Diagnostics;
using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// A process saving in a loop is killed (SIGKILL) at random moments; every time, the save found afterwards is the
/// last one that returned or the one under way, never a fresh start. 100 trials here; SLINGJET_KILL_TRIALS=N runs N.
/// </summary>
public class KillTests
{
    private static int Trials => int.TryParse(Environment.GetEnvironmentVariable("SLINGJET_KILL_TRIALS"), out int n) && n > 0 ? n : 100;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_or_the_next_save()
    {
        int seed = Environment.TickCount;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = 4 };
        Parallel.For(0, Trials, options, trial =>
        {
            var problem = Trial(new Random(seed + trial));
            if (problem != null) failures.Add($"trial {trial} (seed {seed + trial}): {problem}");
        });
        Assert.Empty(failures);
    }

    private static string? Trial(Random random)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sj-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog(null, echoToConsole: false);
            var first = new Progression { ID = 16 };
            first.levels.Add(new Level { sceneName = "W1-0", levelName = "Level 0" });
            if (!new SaveStore(folder, log).Save(first)) return "the first save failed";

            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slingjet.SaveLoop.dll"));
            start.ArgumentList.Add(folder);
            using var child = Process.Start(start)!;
            int last = 0;
            // Some saves first, then a kill at a random moment of the ones that follow.
            int wanted = random.Next(1, 30);
            string? line;
            while (last < wanted && (line = child.StandardOutput.ReadLine()) != null) last = int.Parse(line);
            if (last < wanted) return $"the saving process ended early: {child.StandardError.ReadToEnd()}";
            Thread.SpinWait(random.Next(0, 200_000));
            child.Kill();
            child.WaitForExit();
            // Whatever it printed before it died also returned.
            while ((line = child.StandardOutput.ReadLine()) != null) last = int.Parse(line);

            var found = new SaveStore(folder, log).Load();
            if (found == null) return $"a fresh start after save {last}: {string.Join(" ", log.Lines)}";
            int n = found.levels[0].amountOfDeaths;
            return n == last || n == last + 1 ? null : $"found save {n} after save {last} returned";
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
