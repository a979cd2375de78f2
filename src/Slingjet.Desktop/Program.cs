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
        if (!options.Headless && WindowLauncher.WhyNoWindow(options) is { } noWindow) return WindowLauncher.NoWindow(noWindow);

        try
        {
            if (options.Soak != null) return Soak(options);
            var script = options.InputScript != null ? InputScript.Load(options.InputScript) : null;
            var paths = GamePaths.FromEnvironment(options.DataDir, options.ConfigDir);
            var log = paths.CanWrite ? GameLog.InFolder(paths.DataFolder) : new GameLog(null);
            if (!paths.CanWrite) log.Warning(paths.WhyNothingIsWritten!);
            // The window's video and GL driver come up on this thread while the game sets up on another.
            var setup = Task.Run(() => SetUp(options, paths, log, startup));
            if (!options.Headless) WindowLauncher.WarmUpVideo(options);
            var (runtime, failure) = setup.GetAwaiter().GetResult();
            if (runtime == null) return failure;

            if (options.Headless) return HeadlessRunner.Run(options, runtime, script);
            return WindowLauncher.Run(options, runtime, script, startup);
        }
        catch (UsageException ex) { return Fail(ex.Message); }
    }

    /// <summary>The runtime with the start scene loaded, or null and the exit code of the problem (already reported).</summary>
    private static (GameRuntime? Runtime, int Failure) SetUp(RunnerOptions options, GamePaths paths, GameLog log, StartupTimes startup)
    {
        GameRuntime runtime;
        var engineOptions = options.Headless ? null : WindowLauncher.CreateEngineOptions(log, startup);
        startup.Mark("audio_device");
        try { runtime = GameSetup.CreateRuntime(paths, log, engineOptions); }
        catch (ContentException ex) { return (null, Fail($"the game's content is damaged: {ex.Message}", exitCode: 3)); }
        startup.Mark("game_setup");

        int startIndex = 0;
        if (options.Scene != null)
        {
            var resolved = GameSetup.ResolveScene(runtime, options.Scene, out var problem);
            if (resolved == null) return (null, Fail($"--scene: {problem}"));
            startIndex = resolved.Value;
        }
        if (options.MapFile != null)
        {
            try { startIndex = Slingjet.Game.Levels.LevelScenes.AddMapScene(runtime, options.MapFile); }
            catch (Slingjet.Game.Levels.MapException ex) { return (null, Fail($"--map: {ex.Message}")); }
        }
        runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        runtime.Scenes.LoadSceneNow(startIndex);
        startup.Mark("first_scene");
        return (runtime, 0);
    }

    /// <summary>A soak keeps its progress in memory and its settings in a folder of its own (unless given), so it never touches the player's.</summary>
    private static int Soak(RunnerOptions options)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"slingjet-soak-{Environment.ProcessId}");
        var paths = GamePaths.FromEnvironment(options.DataDir ?? Path.Combine(scratch, "data"), options.ConfigDir ?? Path.Combine(scratch, "config"));
        var log = new GameLog(null, echoToConsole: false);
        // Progress in memory, a fresh record for each game: the soak is no play, and no file of it is read back.
        try { return SoakRunner.Run(options, log, () => GameSetup.CreateRuntime(paths, log, saves: new Slingjet.Game.Progression.MemorySaveStore())); }
        catch (ContentException ex) { return Fail($"the game's content is damaged: {ex.Message}", exitCode: 3); }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Fail(string message, int exitCode = 2)
    {
        Console.Error.WriteLine($"slingjet: {message}");
        Console.Error.WriteLine("Try --help for the options.");
        return exitCode;
    }
}
