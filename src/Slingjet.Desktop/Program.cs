using Slingjet.Desktop.Runner;
using Slingjet.Engine;
using Slingjet.Game;

namespace Slingjet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupTimes();
        RunnerOptions options;
        try { options = RunnerOptions.Parse(args); }
        catch (UsageException ex) { return Fail(ex.Message); }
        if (options.Help) { Console.WriteLine(RunnerOptions.Usage); return 0; }
        if (options.Version) { Console.WriteLine($"Slingjet {Version.Text}"); return 0; }
        if (!options.Headless && options.ExportWorld == null && WindowLauncher.WhyNoWindow(options) is { } noWindow) return WindowLauncher.NoWindow(noWindow);

        try
        {
            if (options.Soak != null) return Soak(options);
            if (options.ExportWorld != null) return ExportSplits(options);
            var script = options.InputScript != null ? InputScript.Load(options.InputScript) : null;
            if (script != null) options.TakeDefaultsFrom(script.Header);
            // A replay plays in folders of its own, holding the save and settings it was recorded with: it repeats
            // exactly and never touches the player's files.
            using var replayFolders = script?.Header.Version != null ? ReplayFolders.Create(script.Header) : null;
            // Each start of a watched replay again plays in fresh folders; all go when the run ends.
            var againFolders = new List<ReplayFolders>();
            var paths = replayFolders?.Paths ?? GamePaths.FromEnvironment(options.DataDir, options.ConfigDir);
            // One game at a time on a data folder: each writes its whole record, so a second would undo the first's.
            string? holder = null;
            using var folderLock = paths.CanWrite ? DataFolderLock.TryTake(paths.DataFolder, out holder) : null;
            if (folderLock == null && holder != null)
                return Fail($"the data folder {paths.DataFolder} is in use by {holder}: close that game first, or give this one " +
                            "another --data-dir. Nothing was read or changed.", FolderInUseExitCode);
            var log = paths.CanWrite ? GameLog.InFolder(paths.LogFolder) : new GameLog(null);
            if (!paths.CanWrite) log.Warning(paths.WhyNothingIsWritten!);
            uint seed = options.ResolveSeed(scripted: script != null);
            // Read before the game loads them: the save and settings the run starts from. Only a run that may be
            // recorded reads them (the window's F5 records from the first frame); any other leaves them to the game.
            bool mayRecord = options.RecordFile != null || !options.Headless;
            var recordHeader = ReplayRecorder.HeaderFor(options, mayRecord ? paths : null, seed, startScene: null);
            var setup = Task.Run(() => SetUp(options, paths, log, startup, seed));
            int failure = 0;
            ReplayRecorder? recorder = null;
            // Waits for the set-up: the runtime and the recorder of this run, or null (the failure is reported).
            ReadyGame? AwaitGame()
            {
                var (runtime, problem, startScene) = setup.GetAwaiter().GetResult();
                if (runtime == null) { failure = problem; return null; }
                recorder = new ReplayRecorder(recordHeader with { Scene = options.MapFile == null ? startScene : null });
                Func<IAudioBackend?, GameRuntime?>? again = script?.Header.Version != null ? backend =>
                {
                    var folders = ReplayFolders.Create(script.Header);
                    againFolders.Add(folders);
                    return SetUp(options, folders.Paths, log, new StartupTimes(), seed, backend).Runtime;
                } : null;
                return new ReadyGame(runtime, options.RecordFile != null || !options.Headless ? recorder : null, RestartReplay: again);
            }
            int code;
            if (options.Headless)
            {
                var ready = AwaitGame();
                if (ready == null) return failure;
                code = HeadlessRunner.Run(options, ready.Runtime, script, ready.Recorder);
            }
            else
            {
                // The window and its device open on this thread while the game sets up on another.
                code = WindowLauncher.Run(options, paths, log, AwaitGame, script, startup);
                if (code == WindowLauncher.SetUpFailedExitCode) return failure;
            }
            foreach (var folders in againFolders) folders.Dispose();
            if (options.RecordFile != null && recorder!.TryWrite(options.RecordFile) is { } problem)
                return Fail($"--record: {problem}", exitCode: 1);
            return code;
        }
        catch (UsageException ex) { return Fail(ex.Message); }
        // Required content found damaged once the game runs (a scene's pictures, a level's parts): the progress
        // made so far is saved by the run's end, and the message names the file.
        catch (ContentException ex) { return ContentDamaged(ex); }
    }

    /// <summary>Exit code when another game holds the data folder.</summary>
    public const int FolderInUseExitCode = 5;

    /// <summary>Exit code of damaged required content.</summary>
    public const int ContentDamagedExitCode = 3;

    public static int ContentDamaged(ContentException ex) => Fail($"the game's content is damaged: {ex.Message}", ContentDamagedExitCode);

    /// <summary>This build's version, stamped from git when it was built.</summary>
    public static readonly Slingjet.Game.Core.GameVersion Version = Slingjet.Game.Core.GameVersion.Of(typeof(Program).Assembly);

    /// <summary>
    /// The runtime with the start scene loaded and that scene's name, or null and the exit code of the problem
    /// (already reported).
    /// </summary>
    /// <remarks>A replay started again in the window passes the sound it already plays on as <paramref name="backend"/>.</remarks>
    internal static (GameRuntime? Runtime, int Failure, string? StartScene) SetUp(RunnerOptions options, GamePaths paths, GameLog log, StartupTimes startup, uint seed,
                                                                                  IAudioBackend? backend = null)
    {
        GameRuntime runtime;
        backend ??= options.Headless ? null : WindowLauncher.CreateEngineOptions(log, startup).AudioBackend;
        var engineOptions = new EngineOptions { AudioBackend = backend, Seed = seed };
        startup.Mark("audio_device");
        try { runtime = GameSetup.CreateRuntime(paths, log, engineOptions); }
        catch (ContentException ex) { return (null, ContentDamaged(ex), null); }
        runtime.Services.Set(Version);
        startup.Mark("game_setup");

        int startIndex = 0;
        if (options.Scene != null)
        {
            var resolved = GameSetup.ResolveScene(runtime, options.Scene, out var problem);
            if (resolved == null) return (null, Fail($"--scene: {problem}"), null);
            startIndex = resolved.Value;
        }
        if (options.MapFile != null)
        {
            try { startIndex = Slingjet.Game.Levels.LevelScenes.AddMapScene(runtime, options.MapFile); }
            catch (Slingjet.Game.Levels.MapException ex) { return (null, Fail($"--map: {ex.Message}"), null); }
        }
        runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        string? startScene = runtime.Scenes.NameAt(startIndex);
        try { runtime.Scenes.LoadSceneNow(startIndex); }
        catch (ContentException ex) { return (null, ContentDamaged(ex), null); }
        // A designer trying a map in the window sees each save at once; a headless run stays what its input makes it.
        if (options.MapFile != null && !options.Headless) Slingjet.Game.Levels.MapReloader.Start(runtime, options.MapFile, startScene!);
        startup.Mark("first_scene");
        return (runtime, 0, startScene);
    }

    /// <summary>A soak keeps its progress in memory and its settings in a folder of its own (unless given), so it never touches the player's.</summary>
    private static int Soak(RunnerOptions options)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"slingjet-soak-{Environment.ProcessId}");
        var paths = GamePaths.FromEnvironment(options.DataDir ?? Path.Combine(scratch, "data"), options.ConfigDir ?? Path.Combine(scratch, "config"));
        var log = new GameLog(null, echoToConsole: false);
        // Progress in memory, a fresh record for each game: the soak is no play, and no file of it is read back.
        try { return SoakRunner.Run(options, log, () => GameSetup.CreateRuntime(paths, log, saves: new Slingjet.Game.Progression.MemorySaveStore())); }
        catch (ContentException ex) { return ContentDamaged(ex); }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>--export-splits: the world's best splits from the player's times.json, written as a LiveSplit file.</summary>
    private static int ExportSplits(RunnerOptions options)
    {
        var paths = GamePaths.FromEnvironment(options.DataDir, options.ConfigDir);
        var log = new GameLog(null);
        GameRuntime runtime;
        try { runtime = GameSetup.CreateRuntime(paths, log, saves: new Slingjet.Game.Progression.MemorySaveStore()); }
        catch (ContentException ex) { return ContentDamaged(ex); }
        var worlds = Slingjet.Game.Progression.WorldCatalogue.For(runtime);
        var world = Slingjet.Game.Progression.SplitsExport.FindWorld(worlds, options.ExportWorld!);
        if (world == null)
        {
            var names = new List<string>();
            for (int i = 0; i < worlds.Worlds.Count; i++) names.Add($"{i + 1} ({worlds.Worlds[i].WorldName})");
            return Fail($"--export-splits: there is no world \"{options.ExportWorld}\" (the worlds: {string.Join(", ", names)})");
        }
        var levels = Slingjet.Game.Progression.LevelCatalogue.For(runtime).Read() ?? new List<Slingjet.Game.Progression.Level>();
        var times = Slingjet.Game.Progression.BestTimes.Of(runtime);
        var result = Slingjet.Game.Progression.SplitsExport.Build(world, levels, times);
        if (result == null)
        {
            Console.Error.WriteLine($"slingjet: --export-splits: no level of {world.WorldName} has splits yet in \"{times.FilePath}\" (finish one first).");
            return 1;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.ExportFile!));
            if (folder != null) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(options.ExportFile!, result.Xml);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"--export-splits: cannot write \"{options.ExportFile}\": {ex.Message}", exitCode: 1);
        }
        Console.WriteLine($"{world.WorldName}: {result.Levels.Count} levels, {Slingjet.Game.Progression.BestTimes.Format(result.Seconds)} in all, written to {options.ExportFile}"
                          + (result.Missing.Count > 0 ? $" (no splits yet: {string.Join(", ", result.Missing)})" : ""));
        return 0;
    }

    private static int Fail(string message, int exitCode = 2)
    {
        Console.Error.WriteLine($"slingjet: {message}");
        Console.Error.WriteLine("Try --help for the options.");
        return exitCode;
    }
}
