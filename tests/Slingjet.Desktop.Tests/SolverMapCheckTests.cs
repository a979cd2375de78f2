/*
 * Runs the solver's command line in the test process on maps that are broken on purpose, and
 * checks its exit code and printed text. Write derives a bad map from the shipped W1-1 and returns
 * the words the message must hold; Solver runs a command and captures both console streams. Maps
 * from Write lie in the shipped content's levels folder, outside the temporary folder that Dispose
 * removes, so each test deletes its own in a finally. The remaining tests cover a level in a data
 * folder and paths that are not map files.
 */
using System.Text.Json.Nodes;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The solver on maps the game refuses: it reports the loader's message and exits 2 before any search, whatever
/// the command; and the designer's "check --map" lists every problem, one line each.
/// </summary>
[Collection("Runner")]
public class SolverMapCheckTests : IDisposable
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-solver-maps-" + Guid.NewGuid().ToString("N"));

    public SolverMapCheckTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so an IOException
        // here only leaves the temporary folder behind.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// NotJson fails while the text is parsed; the other two are well-formed JSON that only a check
    /// of the map's contents can refuse.
    /// </summary>
    public enum BadMap { NotJson, NoFinish, StarInTheGround }

    /// <summary>A copy of W1-1 beside the shipped content's tilesets, made bad; returns the file and what the message says.</summary>
    private (string File, string Says) Write(BadMap bad)
    {
        // The map names its tilesets by relative paths such as ../tilesets/tiles.tsj, so the copy
        // must sit in a folder beside them. The GUID keeps it clear of shipped levels and of other
        // cases.
        string file = Path.Combine(Content, "levels", $"zz-solver-{Guid.NewGuid():N}.tmj");
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "levels", "W1-1.tmj")))!.AsObject();
        // Only object layers have an "objects" array. The nodes listed are the ones inside map, so
        // changing one here changes what is written out.
        var objects = map["layers"]!.AsArray().Where(l => l!["objects"] != null).SelectMany(l => l!["objects"]!.AsArray()).ToList();
        string says;
        switch (bad)
        {
            // Returns early, since the shared write at the end would put the valid map back over
            // this text.
            case BadMap.NotJson:
                File.WriteAllText(file, "<map/>");
                return (file, "the file is not valid JSON");
            case BadMap.NoFinish:
                // ToList takes a copy of the matches first, because removing from the array while
                // it is being enumerated would throw.
                foreach (var l in map["layers"]!.AsArray())
                    if (l!["objects"] is JsonArray list)
                        foreach (var o in list.Where(o => (string?)o!["type"] == "Finish").ToList()) list.Remove(o);
                says = "the map has no Finish";
                break;
            default:
                var star = objects.First(o => (string?)o!["type"] == "MainCollectable")!;
                // The bottom row of W1-1 is ground all along.
                star["y"] = (int)map["height"]! * 16 - 4;
                // With W1-1's 16 rows, y is 16 * 16 - 4 = 252, inside row 15, the last one; x 40
                // falls in column 2.
                star["x"] = 40;
                says = "it lies inside the solid tiles of layer \"Ground\"";
                break;
        }
        File.WriteAllText(file, map.ToJsonString());
        return (file, says);
    }

    /// <summary>The solver's exit code and everything it printed.</summary>
    internal static (int Code, string Output) Solver(params string[] args)
    {
        var output = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        // Both streams go to one writer, so the tests need not know which of them a message uses.
        Console.SetError(output);
        // The tuple is evaluated from left to right: Main has finished before the text is read,
        // and the finally restores the console after that.
        try { return (Slingjet.Solver.Program.Main(args), output.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Theory]
    [InlineData(BadMap.NotJson, "solve")]
    [InlineData(BadMap.NoFinish, "solve")]
    [InlineData(BadMap.StarInTheGround, "solve")]
    [InlineData(BadMap.NoFinish, "check")]
    [InlineData(BadMap.StarInTheGround, "check")]
    public void A_map_the_game_refuses_exits_2_with_the_loaders_message_and_is_never_searched(BadMap bad, string command)
    {
        var (file, says) = Write(bad);
        try
        {
            // The check is given --solve, which asks for a search, so the missing "Solving" below
            // shows that the refusal comes first for both commands.
            var (code, output) = command == "check"
                ? Solver("check", "--map", file, "--content", Content, "--threads", "1", "--solve")
                : Solver("solve", "--map", file, "--content", Content, "--threads", "1");
            Assert.Equal(2, code);
            Assert.Contains(says, output);
            Assert.Contains(Path.GetFileName(file), output);
            Assert.DoesNotContain("Solving", output);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Check_lists_every_problem_of_a_map_one_line_each_and_passes_a_good_one()
    {
        var (file, _) = Write(BadMap.NoFinish);
        try
        {
            // The file already lacks its Finish; moving a coin adds a second, independent problem,
            // so a check that stopped at the first would be caught.
            var map = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            var coin = map["layers"]!.AsArray().Where(l => l!["objects"] != null).SelectMany(l => l!["objects"]!.AsArray())
                .First(o => (string?)o!["type"] == "Coin")!;
            // Column 60 is within the map's 78, but row 20 is past its 16 rows, so the coin is
            // outside by its y alone.
            coin["x"] = 60 * 16;
            coin["y"] = 20 * 16;
            File.WriteAllText(file, map.ToJsonString());

            var (code, output) = Solver("check", "--map", file, "--content", Content);
            Assert.Equal(2, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly two lines, so neither a summary nor a repeated message may be printed.
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("warning: ", lines[0]);
            Assert.StartsWith("error: ", lines[1]);
            Assert.Contains("the map has no Finish", lines[0]);
            Assert.Contains("it lies outside the map, at x 960, y 320 (column 60, row 20), but the map is 78 × 16 tiles", lines[1]);
        }
        finally { File.Delete(file); }

        // The unchanged shipped map is the control: the messages above come from the edits.
        var (goodCode, goodOutput) = Solver("check", "--map", Path.Combine(Content, "levels", "W1-1.tmj"), "--content", Content);
        Assert.Equal(0, goodCode);
        Assert.Contains("no problems", goodOutput);
    }

    /// <summary>A player's copy of W1-1 in a data folder's levels/: the game lists and plays it, so the check passes it.</summary>
    [Theory]
    [InlineData("levels", false)]
    [InlineData("levels/pack", true)]
    public void Check_judges_a_map_in_a_data_folders_levels_as_the_player_s_own_level(string where, bool sayDataDir)
    {
        string data = Path.Combine(folder, "data");
        string file = Path.Combine(data, where, "myrun.tmj");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The copy keeps its ../tilesets link although no tilesets are copied into the data
        // folder, so a pass also shows that this link is resolved for a player's level.
        File.Copy(Path.Combine(Content, "levels", "W1-1.tmj"), file);

        // Directly in levels/ the check must recognise a player's level from the path alone; the
        // map one folder deeper is checked with the data folder given.
        var (code, output) = sayDataDir
            ? Solver("check", "--map", file, "--content", Content, "--data-dir", data)
            : Solver("check", "--map", file, "--content", Content);
        Assert.True(code == 0, output);
        Assert.Contains("no problems", output);

        // Links out are still refused by the custom-level rule.
        File.WriteAllText(file, File.ReadAllText(file).Replace("../tilesets/tiles.tsj", "../../../../tiles.tsj"));
        // Four steps up lead out of the data folder in both cases: from levels/ to the parent of
        // the temporary directory, from levels/pack to that directory itself.
        var (badCode, badOutput) = sayDataDir
            ? Solver("check", "--map", file, "--content", Content, "--data-dir", data)
            : Solver("check", "--map", file, "--content", Content);
        Assert.Equal(2, badCode);
        Assert.Contains("leads outside the level's own folder", badOutput);
    }

    [Theory]
    [InlineData(true, "is a folder; give the map file in it")]
    [InlineData(false, "there is no file")]
    public void A_map_path_that_is_a_folder_or_nothing_is_a_usage_error_that_says_which(bool folderThere, string says)
    {
        string path = Path.Combine(folder, "levels");
        // Both cases pass the same path; only whether a folder exists there decides which message
        // is due.
        if (folderThere) Directory.CreateDirectory(path);
        var (code, output) = Solver("check", "--map", path, "--content", Content);
        Assert.Equal(2, code);
        Assert.Contains(says, output);
    }
}
