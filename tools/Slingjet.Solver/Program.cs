/*
 * Turns a command line into one of four jobs: solve levels, play stored replays back, refresh par
 * times from those replays, or check a single map file. Main wraps Run, which reads the options,
 * refuses combinations that make no sense, opens a temporary Workspace and hands over to one
 * method per job. The jobs share two kinds of stored result, the replay files and the par-time
 * table, both kept in the content folder and keyed by scene name. A solve trusts a replay after
 * playing the written file back, and takes the par from that playback. Exit codes are 0 for
 * success, 1 for a level or replay that fell short, and 2 for bad arguments or a map the game
 * refuses.
 */
using System.Globalization;
using System.Text.Json;
using Slingjet.Desktop.Runner;
using Slingjet.Game.Levels;
using Slingjet.Game.Progression;

namespace Slingjet.Solver;

/// <summary>
/// The level solver. "solve" searches every catalogue level (or those named) for a run to the finish with all main
/// collectables, writes each solution to content/replays/LEVEL.txt and its time on the game's speedrun timer to
/// content/par-times.json; "check" plays the stored replays back and fails when one no longer finishes with
/// everything or its par time is not the timer's; "par" plays them back and writes their timer times as the pars.
/// </summary>
public static class Program
{
    /// <summary>
    /// Run prints this for --help and for an empty command line. The defaults in it are typed by
    /// hand, so a change to CheckBudgetSeconds, CheckThreads or an option in Run's switch has to be
    /// repeated here.
    /// </summary>
    public const string Usage = """
        Usage: Slingjet.Solver solve [LEVEL...] [options]   solve catalogue levels (all when none is named)
               Slingjet.Solver solve --map FILE [options]   solve a map file (nothing is written unless --out is given)
               Slingjet.Solver check [LEVEL...] [options]   play the stored replays back (and compare the par times)
               Slingjet.Solver par [LEVEL...]               play the stored replays back and write their speedrun
                                                          timer times as the par times (no search)
               Slingjet.Solver check --map FILE [--solve]   check a map as the game will (one line per problem;
                                                          exit 2 when the game would refuse it); --solve then
                                                          searches it for a run (default budget 30 s, 4 threads)
        Options:
          --content DIR     the content folder (default: the repository's content/)
          --data-dir DIR    (check --map) the player's data folder: a map in its levels/ is checked as one of
                            their own levels (default: a map directly in a levels/ folder outside the content)
          --threads N       games run at once (default: every core)
          --budget S        wall seconds per level before it counts as not solved (default 240)
          --out FILE        (solve --map) where to write the solution replay
          --replay FILE     (check) a replay to play instead of the stored ones; with --map, on that map
          --no-write        (solve) report only
          --solve           (check --map) also search the map for a run to the finish with every star
        """;

    /// <summary>
    /// Two exception types become a message on standard error and exit 2; any other exception
    /// leaves Main unhandled. UsageException is also thrown well after parsing, for instance by
    /// ReadParTimes on a damaged par file.
    /// </summary>
    public static int Main(string[] args)
    {
        try { return Run(args); }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"solver: {ex.Message}");
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        catch (MapException ex)
        {
            // A map the game refuses: its problem in the loader's words, and the exit of a bad argument.
            Console.Error.WriteLine($"solver: {ex.Message}");
            return 2;
        }
    }

    /// <summary>
    /// Works in a fixed order: parse every argument, test the combinations, create the workspace,
    /// then dispatch. The command word is first judged as a whole in the final switch, so a bad
    /// option is reported before an unknown command.
    /// </summary>
    private static int Run(string[] args)
    {
        // Help that was asked for is a success (0), while an empty command line prints the same
        // text but returns 2, so a script that forgot its arguments fails.
        if (args.Length == 0 || args[0] is "--help" or "-h") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        string command = args[0];
        var levels = new List<string>();
        string? content = null, map = null, output = null, replay = null, dataDir = null;
        int threads = Environment.ProcessorCount;
        double budget = new SolveLimits().BudgetSeconds;
        // threadsGiven and budgetGiven tell an explicit value from a default. "check --map" has
        // smaller defaults of its own and must not override what the user typed, even when that
        // equals the general default.
        bool write = true, solve = false, threadsGiven = false, budgetGiven = false;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an argument. With
            // "solve --threads 2 A", i goes from 1 to 2 here, and the loop's increment then lands
            // on A at 3.
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--content": content = Value(); break;
                case "--map": map = Value(); break;
                case "--data-dir": dataDir = Value(); break;
                case "--out": output = Value(); break;
                case "--replay": replay = Value(); break;
                case "--no-write": write = false; break;
                case "--solve": solve = true; break;
                case "--threads":
                    // NumberStyles.None accepts digits alone, so "-1", "+4" and " 4" are refused,
                    // as is a number too large for an int. Zero parses and is caught by the second
                    // test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out threads) || threads < 1)
                        throw new UsageException("--threads needs a whole number of 1 or more");
                    threadsGiven = true;
                    break;
                case "--budget":
                    // Written as !(budget > 0) because "NaN" parses as a double and fails every
                    // comparison; a test for budget <= 0 would let it through. The invariant
                    // culture keeps "2.5" meaning the same on every machine.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out budget) || !(budget > 0))
                        throw new UsageException("--budget needs a number of seconds");
                    budgetGiven = true;
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unknown option \"{a}\"");
                    // A bare word is taken as a level name without a check; Targets compares it
                    // with the catalogue later, once the content folder is known.
                    levels.Add(a);
                    break;
            }
        }
        // These combination tests come before the workspace is made, so a refused command line
        // creates no temporary folders.
        if (solve && (command != "check" || map == null || replay != null)) throw new UsageException("--solve goes with check --map FILE (and no --replay)");
        if (dataDir != null && (command != "check" || map == null)) throw new UsageException("--data-dir goes with check --map FILE");
        if (dataDir != null && !Directory.Exists(dataDir)) throw new UsageException($"--data-dir: there is no folder \"{dataDir}\"");
        // The using deletes the temporary folders when Run returns or throws, so each job must
        // have finished its games by then. Workspace makes the content path absolute itself but
        // stores PlayerDataFolder as given, hence GetFullPath here.
        using var workspace = new Workspace(content ?? FindContent()) { PlayerDataFolder = dataDir == null ? null : Path.GetFullPath(dataDir) };
        var limits = new SolveLimits { Threads = threads, BudgetSeconds = budget };
        // Adding --replay sends "check --map" to Check below instead, because there is then a run
        // to play back and not just a map to examine.
        if (command == "check" && map != null && replay == null)
        {
            // A designer's quick look: a short search on a few cores unless told otherwise.
            var quick = limits with
            {
                Threads = threadsGiven ? threads : Math.Min(CheckThreads, Environment.ProcessorCount),
                BudgetSeconds = budgetGiven ? budget : CheckBudgetSeconds,
            };
            return CheckMap(workspace, map, solve, quick);
        }
        // The order of the two "par" arms matters: the guarded one must come first, so that the
        // second catches the calls that carry --map or --replay.
        return command switch
        {
            "solve" => Solve(workspace, levels, map, output, write, limits),
            "check" => Check(workspace, levels, map, replay),
            "par" when map == null && replay == null => RefreshPars(workspace, levels),
            "par" => throw new UsageException("par takes catalogue levels only (no --map or --replay)"),
            _ => throw new UsageException($"unknown command \"{command}\" (solve, check or par)"),
        };
    }

    /// <summary>Budget and threads of "check --map FILE --solve" unless given: long enough for a small level, gentle on a shared machine.</summary>
    private const double CheckBudgetSeconds = 30;
    /// <summary>
    /// An upper bound, not a fixed count: Run takes the lower of this and the core count, so 2
    /// cores give 2 threads and 16 cores give 4.
    /// </summary>
    private const int CheckThreads = 4;

    /// <summary>Exit 2 when the game would refuse the map, 1 when --solve finds no full run, else 0.</summary>
    private static int CheckMap(Workspace workspace, string map, bool solve, SolveLimits limits)
    {
        // Tested before File.Exists, which is false for a folder too and would lead to the
        // misleading message that nothing is there.
        if (Directory.Exists(map)) throw new UsageException($"--map: \"{map}\" is a folder; give the map file in it (.tmj or .tmx)");
        if (!File.Exists(map)) throw new UsageException($"--map: there is no file \"{map}\"");
        var problems = MapCheck.Examine(workspace, map);
        foreach (var p in problems) Console.WriteLine(MapCheck.Line(p));
        // Every problem has been printed by now, warnings included. Warnings alone do not fail the
        // check, so a map with two warnings and no --solve ends with 0.
        if (problems.Any(p => p.Severity == LevelProblemSeverity.Error)) return 2;
        if (problems.Count == 0) Console.WriteLine($"{map}: no problems ({LevelChecks.All.Count} checks)");
        if (!solve) return 0;
        // CustomDataFolder returns the --data-dir folder whenever one was given, so --solve
        // together with --data-dir ends here whatever the map. Without it, a map such as
        // /a/levels/m.tmj outside the content yields /a and stops here as well.
        if (MapCheck.CustomDataFolder(workspace, Path.GetFullPath(map)) != null)
        {
            // The search plays in throw-away data folders, where the map would not be a player's own level.
            Console.WriteLine("not searched: the search plays maps of the content folder only; copy the map there to search it");
            return 1;
        }
        // Maps with errors have already returned 2, so what this still stops is a Finish problem
        // reported as a warning: the game accepts such a map, but a search would spend its whole
        // budget on it.
        if (MapCheck.WhyUnplayable(LevelTarget.ForMap(workspace, map)) is { } unsolvable)
        {
            Console.WriteLine($"not searched: {unsolvable.Message}");
            return 2;
        }
        // Reports the search result as it stands: no shortening pass, no replay file and no par
        // time, unlike Solve.
        var result = new Explorer(LevelTarget.ForMap(workspace, map), limits).Solve();
        Console.WriteLine(Describe(result));
        return result.Solved ? 0 : 1;
    }

    /// <summary>
    /// Takes each level through search, shortening, writing and playback, and lets the playback
    /// have the last word on whether it is solved and on its par. Returns 1 if any level ends
    /// unsolved, but still works through the rest.
    /// </summary>
    private static int Solve(Workspace workspace, List<string> names, string? map, string? output, bool write, SolveLimits limits)
    {
        // With --map the list holds that one target. All targets are examined before the first
        // search, so a bad map at the end of the list costs no search time.
        var targets = map != null ? new List<LevelTarget> { LevelTarget.ForMap(workspace, map) } : Targets(workspace, names);
        // A map the game would refuse is reported as the game words it, before any search.
        foreach (var target in targets)
            if (MapCheck.WhyUnplayable(target) is { } problem) throw problem.ToException();
        var results = new List<SolveResult>();
        Console.WriteLine($"Solving {targets.Count} level(s) on {limits.Threads} thread(s).");
        foreach (var target in targets)
        {
            var explorer = new Explorer(target, limits);
            var result = explorer.Solve();
            if (result.Solved && result.Solution != null && limits.ShortenSeconds > 0)
            {
                // Then as quick a run as shortcuts between its rest states give in a little more time.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var shortener = new Shortener(target, limits.Threads, result.Solution, result.RunFrames, result.ParSeconds);
                // The time allowed follows the search's own: a 2 s search gives 5 s, a 40 s search
                // gives 40 s. ShortenSeconds caps both, even when it is below 5.
                var (steps, frames, par) = shortener.Shorten(Math.Min(limits.ShortenSeconds, Math.Max(5, result.WallSeconds)), result.MainTotal);
                if (Environment.GetEnvironmentVariable("SOLVER_DEBUG") == "1")
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  shortened {result.ParSeconds:0.00} s -> {par:0.00} s by {shortener.Shortcuts} shortcuts in {clock.Elapsed.TotalSeconds:0.0} s"));
                // The frame and wall totals add both phases, so the reported wall time can exceed
                // the search budget.
                result = result with
                {
                    Solution = steps, RunFrames = frames, ParSeconds = par,
                    SimulatedFrames = result.SimulatedFrames + shortener.SimulatedFrames,
                    WallSeconds = result.WallSeconds + clock.Elapsed.TotalSeconds,
                };
            }
            // Added before the early exits below, so a level without a solution still counts in
            // the summary and the exit code.
            results.Add(result);
            Console.WriteLine(Describe(result));
            if (Environment.GetEnvironmentVariable("SOLVER_DEBUG") == "1") Console.WriteLine("  " + explorer.Breakdown());
            if (result.Solution == null) continue;
            // A map's replay goes where --out says, or nowhere when that is null. A catalogue
            // level's goes to its stored file unless --no-write was given.
            string? path = map != null ? output : write ? workspace.ReplayFile(target.Scene) : null;
            // A partial run is not written, which leaves a catalogue level's earlier replay in
            // place.
            if (path == null || !result.Solved) continue;
            // Played with "--input", the replay runs on a little past the finish, so the rocket is seen to leave.
            ReplayFile.Write(path, target.Header with { Frames = result.RunFrames + 180 }, ReplayComments(result.Level, result.BestMains, result.MainTotal, result.ParSeconds, result.RunFrames), result.Solution);
            // The proof is the replay file itself, played from scratch as CI will play it; its par is the timer's time for it.
            var check = ReplayFile.Play(path, workspace, map != null ? target : null);
            Console.WriteLine($"  {path}: {check}");
            // A failed playback turns the level back into an unsolved one, which makes the exit
            // code 1 and keeps its new time out of the par table. The replay just written stays on
            // disk.
            if (!check.Complete) result = result with { Solved = false, StopReason = "the written replay does not play back to the same end" };
            else if (check.ParSeconds != result.ParSeconds)
            {
                result = result with { ParSeconds = check.ParSeconds };
                // The comments went into the file with the search's figures, before the playback
                // was known, so they are rewritten to agree with the par that will be stored.
                ReplayFile.ReplaceComments(path, ReplayComments(result.Level, check.Mains, check.MainTotal, check.ParSeconds, check.Frames));
            }
            // Each "with" made a copy, so the list still holds the version from before the
            // playback. The last entry is this level's, since it was added in the same pass.
            results[^1] = result;
        }
        if (map == null && write) WriteParTimes(workspace, results);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"Solved {results.Count(r => r.Solved)}/{results.Count} in {results.Sum(r => r.WallSeconds):0.0} s wall, {results.Sum(r => r.SimulatedFrames):N0} frames simulated."));
        return results.All(r => r.Solved) ? 0 : 1;
    }

    /// <summary>
    /// Reads and compares without writing anything. A stored replay passes when it plays to a
    /// complete finish and its par equals the timer's figure; a replay given with --replay is
    /// judged on completeness alone, as pars is then null.
    /// </summary>
    private static int Check(Workspace workspace, List<string> names, string? map, string? replay)
    {
        var files = new List<(string Name, string File, LevelTarget? Level)>();
        if (replay != null && map != null && MapCheck.WhyUnplayable(LevelTarget.ForMap(workspace, map)) is { } problem) throw problem.ToException();
        if (replay != null) files.Add((replay, replay, map != null ? LevelTarget.ForMap(workspace, map) : null));
        else
        {
            foreach (var target in Targets(workspace, names))
                files.Add((target.Scene, workspace.ReplayFile(target.Scene), null));
        }
        // The stored replays' par times: each must be what the timer gives its replay now.
        var pars = replay == null ? ReadParTimes(workspace) : null;
        // Failures are collected here instead of ending the loop, so one run reports every level
        // that needs work.
        bool ok = true;
        foreach (var (name, file, level) in files)
        {
            if (!File.Exists(file))
            {
                Console.WriteLine($"{name}: no replay ({file}); run the solver");
                ok = false;
                continue;
            }
            var check = ReplayFile.Play(file, workspace, level);
            Console.WriteLine($"{name}: {check}");
            ok &= check.Complete;
            // An incomplete run's time says nothing about the par, and the level has already
            // failed through ok.
            if (pars == null || !check.Complete) continue;
            // The comparison below is exact, so the timer's seconds are first put into the form
            // the clock shows. The raw figure could differ from the stored par by a fraction no
            // player sees.
            double timer = ParTimes.AsClockShows(check.ParSeconds);
            if (!pars.TryGetValue(name, out double par))
            {
                Console.WriteLine($"  {ParTimes.FileName} has no par time for {name}; run: par {name}");
                ok = false;
            }
            else if (par != timer)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ParTimes.FileName} has {par:0.00} s for {name}, the timer {timer:0.00} s; run: par {name}"));
                ok = false;
            }
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Plays each stored replay and takes its time on the speedrun timer as the level's par (and into the replay's
    /// comment); a replay that no longer finishes with everything keeps its old par and fails, to be solved again.
    /// </summary>
    private static int RefreshPars(Workspace workspace, List<string> names)
    {
        // Starts from the whole stored table, so levels that are not named, or whose replay fails,
        // keep their pars when the table is written back.
        var times = ReadParTimes(workspace);
        bool ok = true;
        foreach (var target in Targets(workspace, names))
        {
            string file = workspace.ReplayFile(target.Scene);
            if (!File.Exists(file))
            {
                Console.WriteLine($"{target.Scene}: no replay ({file}); run: solve {target.Scene}");
                ok = false;
                continue;
            }
            var check = ReplayFile.Play(file, workspace);
            if (!check.Complete)
            {
                Console.WriteLine($"{target.Scene}: {check}; par left as it was; run: solve {target.Scene}");
                ok = false;
                continue;
            }
            // The old par has to be turned into text before the next statement overwrites its
            // entry.
            string before = times.TryGetValue(target.Scene, out double old) ? string.Create(CultureInfo.InvariantCulture, $"{old:0.00} s") : "none";
            times[target.Scene] = check.ParSeconds;
            ReplayFile.ReplaceComments(file, ReplayComments(target.Scene, check.Mains, check.MainTotal, check.ParSeconds, check.Frames));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{target.Scene}: par {ParTimes.AsClockShows(check.ParSeconds):0.00} s (was {before})"));
        }
        // Written once after the loop, even when some levels failed, so the good times are kept.
        // The replay comments were already changed level by level, so an exception in the loop
        // would leave them ahead of this table.
        ParTimes.Write(Path.Combine(workspace.ContentFolder, ParTimes.FileName), times);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Stops on an unreadable table instead of going on with an empty one, because the callers that
    /// write it back would then lose every par not measured in this run. In a solve this is first
    /// reached after the replays have been written.
    /// </summary>
    private static Dictionary<string, double> ReadParTimes(Workspace workspace)
    {
        string path = Path.Combine(workspace.ContentFolder, ParTimes.FileName);
        return ParTimes.TryRead(path, out var problem) ?? throw new UsageException($"{path} is damaged ({problem}); delete it and run par (or solve) for every level");
    }

    /// <summary>
    /// No names means the whole catalogue in play order; otherwise the given order is kept, and a
    /// name given twice is worked on twice. Names must match exactly, case included, and one
    /// unknown name throws before any level is played.
    /// </summary>
    private static List<LevelTarget> Targets(Workspace workspace, List<string> names)
    {
        var catalogue = workspace.CatalogueLevels();
        foreach (var n in names)
            if (!catalogue.Contains(n)) throw new UsageException($"\"{n}\" is not a level of the catalogue ({string.Join(", ", catalogue)})");
        return (names.Count == 0 ? catalogue : names).Select(n => LevelTarget.ForScene(workspace, n)).ToList();
    }

    /// <summary>
    /// Builds the single report line for a result. A negative FirstFinishSeconds is shown as
    /// "never", and the names never reached are listed for unsolved levels alone.
    /// </summary>
    public static string Describe(SolveResult r)
    {
        var c = CultureInfo.InvariantCulture;
        // Finishing without everything is a state of its own: a run that reached the finish with 2
        // of 3 reads "finish only (2/3 main collectables)" and still counts as a failure.
        string state = r.Solved ? "solved" : r.FoundFinish ? $"finish only ({r.BestMains}/{r.MainTotal} main collectables)" : "NOT solved";
        return string.Create(c,
            $"{r.Level}: {state}; run {ParTimes.AsClockShows(r.ParSeconds):0.00} s on the speedrun timer ({r.RunFrames} frames); {r.SimulatedFrames:N0} frames simulated; {r.WallSeconds:0.0} s wall; first finish {(r.FirstFinishSeconds >= 0 ? r.FirstFinishSeconds.ToString("0.0", c) + " s" : "never")}; {r.RestStates} rest states; {r.StopReason}{(r.Missing.Length > 0 && !r.Solved ? "; never reached: " + string.Join(", ", r.Missing) : "")}");
    }

    /// <summary>
    /// Solve and RefreshPars both take their comment lines from here, so refreshing a par leaves
    /// the same wording a solve would. As an iterator it runs when the replay writer enumerates it,
    /// not at the call.
    /// </summary>
    private static IEnumerable<string> ReplayComments(string level, int mains, int mainTotal, double par, long frames)
    {
        var c = CultureInfo.InvariantCulture;
        yield return $"Solution of {level} found by tools/Slingjet.Solver; re-solve with the command in README.md.";
        yield return string.Create(c, $"{mains}/{mainTotal} main collectables, par {ParTimes.AsClockShows(par):0.00} s on the speedrun timer, {frames} frames.");
    }

    /// <summary>The par time of each solved level: its run's time on the speedrun timer.</summary>
    public static void WriteParTimes(Workspace workspace, IReadOnlyList<SolveResult> results)
    {
        string path = Path.Combine(workspace.ContentFolder, ParTimes.FileName);
        // The stored table is read again and overlaid, so solving one level leaves the others'
        // pars as they were.
        var times = ReadParTimes(workspace);
        // A level not solved this time keeps what it had, as its replay does: the check then says whether it still holds.
        foreach (var r in results)
            if (r.Solved) times[r.Level] = r.ParSeconds;
        ParTimes.Write(path, times);
    }

    /// <summary>The content folder of the repository this runs in: the first "content" beside a Slingjet.sln above here.</summary>
    private static string FindContent()
    {
        // The current directory is tried before the program's own folder, so the checkout the user
        // stands in wins. From /r/tools/x the walk tries /r/tools/x, /r/tools and /r, and stops at
        // the first that holds both the solution file and a content folder.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Slingjet.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                    return Path.Combine(dir.FullName, "content");
        }
        throw new UsageException("cannot find the repository's content folder; give --content DIR");
    }
}
