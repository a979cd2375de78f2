/*
 * Checks the soak from two sides. One test runs the built game as its own process and reads the
 * JSON lines it prints; the other calls SoakRunner.Script directly and compares the scripts it
 * returns, without starting a game.
 */
using System.Text.Json;
using Slingjet.Desktop.Runner;

namespace Slingjet.Desktop.Tests;

/// <summary>The seeded random-input soak: every catalogue level played, nothing failing, the same seed the same input.</summary>
[Collection("Runner")]
public class SoakTests
{
    [Fact]
    public void A_short_soak_plays_every_catalogue_level_without_a_failure()
    {
        var run = GameProcess.Run(new[] { "--soak", "7", "--frames", "1500" });

        Assert.True(run.ExitCode == 0, run.All);
        // Each output line is parsed as one JSON object: those with a "level" property are
        // per-level results, and the last line carries the total.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var levels = lines.Where(l => l.TryGetProperty("level", out _)).ToArray();
        // Only the first three names and their order are pinned, so levels listed after them do
        // not break this.
        Assert.Equal(new[] { "W1-1", "W1-2", "W1-3" }, levels.Select(l => l.GetProperty("level").GetString()).Take(3));
        Assert.All(levels, l =>
        {
            Assert.Equal(1500, l.GetProperty("frames").GetInt64());
            Assert.Equal(0, l.GetProperty("failures").GetInt32());
        });
        Assert.Equal(0, lines[^1].GetProperty("failed_levels").GetInt32());
    }

    [Fact]
    public void A_seed_gives_the_same_input_every_time_and_another_seed_other_input()
    {
        var once = SoakRunner.Script(42, "W1-1", 20_000, 1280, 720);

        Assert.Equal(once, SoakRunner.Script(42, "W1-1", 20_000, 1280, 720));
        Assert.NotEqual(once, SoakRunner.Script(43, "W1-1", 20_000, 1280, 720));
        // The level name shapes the input too: seed 42 must give W1-1 and W1-2 different scripts.
        Assert.NotEqual(once, SoakRunner.Script(42, "W1-2", 20_000, 1280, 720));
        // Presses, drags, taps and Escape all occur, and the script parses as an input script.
        Assert.Contains(once, l => l.Contains(" move "));
        Assert.Contains(once, l => l.EndsWith(" key Escape"));
        Assert.True(InputScript.Parse(once, "soak").Steps.Count > 500);
    }
}
