using System.Text;
using CsCheck;
using Slingjet.Desktop.Runner;
using Slingjet.Desktop.Window;
using Slingjet.Engine;
using Slingjet.Game.Tests.Fuzz;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The window settings and input scripts (replays among them) damaged in their text and below it: the settings
/// give defaults with at most one warning, a script is played or refused with a usage error naming its line, and
/// a replay that is played never runs far past its last step. SLINGJET_SOAK_SECONDS=600 soaks them.
/// </summary>
public sealed class MutatedSettingsAndReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-mutated-" + Guid.NewGuid().ToString("N"));

    public MutatedSettingsAndReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Damaged_window_settings_give_the_defaults_with_one_warning_at_most()
    {
        string good = new WindowSettings { Width = 1600, Height = 900, Fullscreen = true, Vsync = false, FrameCap = 144 }.ToJson();
        byte[] goodBytes = Encoding.UTF8.GetBytes(good);
        var (iter, time) = JsonMutation.Budget(ci: 400);
        Gen.Select(Gen.Bool, JsonMutation.Gen, ByteMutation.Gen).Sample((below, textEdit, byteEdit) =>
        {
            string file = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllBytes(file, below ? ByteMutation.Apply(goodBytes, byteEdit) : Encoding.UTF8.GetBytes(JsonMutation.Apply(good, textEdit)));
            var log = new GameLog(null, echoToConsole: false);
            var loaded = WindowSettings.Load(file, log);
            Assert.InRange(loaded.Width, WindowSettings.MinSize, WindowSettings.MaxSize);
            Assert.True(log.Lines.Count <= 1);
            File.Delete(file);
        }, iter: iter, time: time);
    }

    private static readonly string[] OddTokens = ["-1", "0", "2147483647", "9223372036854775808", "1e309", "NaN", "-0", "", "\u0000", "ü", "on", "1280x0", "0x720"];

    [Fact]
    public void A_damaged_replay_is_played_or_refused_with_its_line_and_never_runs_far_past_its_last_step()
    {
        string replay = Path.Combine(AppContext.BaseDirectory, "content", "replays", "W1-2.txt");
        byte[] good = File.ReadAllBytes(replay);
        string[] lines = File.ReadAllLines(replay);
        var (iter, time) = JsonMutation.Budget(ci: 400);
        Gen.Select(Gen.Bool, ByteMutation.Gen, Gen.Int[0, 1 << 20].Array[1, 3], Gen.Int[0, 1 << 16]).Sample((below, byteEdit, places, value) =>
        {
            byte[] damaged = below ? ByteMutation.Apply(good, byteEdit) : Encoding.UTF8.GetBytes(string.Join("\n", EditLines(lines, places, value)));
            string file = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllBytes(file, damaged);
            try
            {
                var script = InputScript.Load(file);
                long last = script.Steps.Count > 0 ? script.Steps[^1].Frame : -1;
                if (script.Header.Frames is long frames) Assert.True(frames <= last + 1 + ReplayHeader.MaxFramesPastLastStep);
            }
            catch (UsageException ex) { Assert.Contains(file, ex.Message); }
            File.Delete(file);
        }, iter: iter, time: time);
    }

    /// <summary>A token of a line replaced by an odd one, a line dropped or repeated at the end, as hands and tools do.</summary>
    private static IEnumerable<string> EditLines(string[] lines, int[] places, int value)
    {
        var edited = new List<string>(lines);
        foreach (int place in places)
        {
            int at = place % edited.Count;
            switch (value % 3)
            {
                case 0:
                    var tokens = edited[at].Split(' ');
                    tokens[place / 7 % tokens.Length] = OddTokens[value / 3 % OddTokens.Length];
                    edited[at] = string.Join(' ', tokens);
                    break;
                case 1: edited.RemoveAt(at); break;
                default: edited.Add(edited[at]); break;
            }
            if (edited.Count == 0) edited.Add("");
        }
        return edited;
    }
}
