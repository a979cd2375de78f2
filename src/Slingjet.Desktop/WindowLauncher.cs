using Microsoft.Xna.Framework.Graphics;
using Slingjet.Desktop.Runner;
using Slingjet.Desktop.Window;
using Slingjet.Engine;

namespace Slingjet.Desktop;

/// <summary>
/// A set-up game handed to the window: the runtime, the replay being recorded and the --trace writer; for a replay,
/// how to set it up again from its start on the same sound (null when it cannot be).
/// </summary>
public sealed record ReadyGame(GameRuntime Runtime, ReplayRecorder? Recorder, TraceWriter? Trace = null,
                               Func<IAudioBackend?, GameRuntime?>? RestartReplay = null);

/// <summary>Opens the game window and runs the game in it until it quits, the window closes or --frames runs out.</summary>
public static class WindowLauncher
{
    /// <summary>Exit code when no window (no display, no OpenGL) can be had.</summary>
    public const int NoWindowExitCode = 4;

    // Set once MonoGame has started SDL for the window: SDL's audio opens after that, not alongside it.
    private static readonly TaskCompletionSource SdlStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>What the window run adds to the runtime: sound through SDL, the window's own library.</summary>
    public static EngineOptions CreateEngineOptions(GameLog log, StartupTimes? startup = null) =>
        new() { AudioBackend = new SdlAudioBackend(log, SdlStarted.Task) { Startup = startup } };

    /// <summary>
    /// Opens the window and its device, loads the pictures and fonts, then waits for the game being set up on
    /// another thread (<paramref name="awaitGame"/>, null when its set-up failed and was reported) and runs it.
    /// Doing both at once halves the wait for the first frame.
    /// </summary>
    public static int Run(RunnerOptions options, GamePaths paths, GameLog log, Func<ReadyGame?> awaitGame, InputScript? script, StartupTimes? startup = null)
    {
        PrepareVideoDriver(options);
        var stats = options.Stats ? new FrameStats { Startup = startup } : null;
        SlingjetGame? game = null;
        ReadyGame? ready = null;
        bool joined = false;
        ReadyGame? Join()
        {
            joined = true;
            ready = awaitGame();
            if (ready == null) return null;
            // A missing device is known before the first frame, so the game starts muted instead of finding out later.
            if (ready.Runtime.Audio.Backend is SdlAudioBackend sound)
            {
                sound.AwaitDevice();
                ready.Runtime.Audio.CheckDevice();
            }
            if (options.TraceFile != null) ready = ready with { Trace = new TraceWriter(options.TraceFile, ready.Runtime) };
            return ready;
        }
        try
        {
            game = new SlingjetGame(options, paths, log, Join, script, stats);
            SdlStarted.TrySetResult();
            if (WhyUnseen(options, SdlAudio.CurrentVideoDriver()) is { } unseen)
            {
                // A game that could not be set up says so first (its message is already out).
                if (!joined) Join();
                return ready == null ? SetUpFailedExitCode : NoWindow(unseen);
            }
            game.Run();
        }
        catch (Exception ex) when (IsNoWindow(ex))
        {
            // A game that could not be set up says so first (its message is already out).
            if (!joined) Join();
            return ready == null ? SetUpFailedExitCode : NoWindow(ex.Message);
        }
        catch (ContentException ex)
        {
            // Damaged required content met while playing (a scene's pictures): said as at start, progress kept.
            log.Warning($"The game's content is damaged: {ex.Message}");
            if (ready != null) GameEnd.Quit(ready.Runtime);
            return Program.ContentDamaged(ex);
        }
        // A bad option met once the game is set up (an unwritable --trace) is the caller's to report, as before the window opened.
        catch (Exception ex) when (ex is not OutOfMemoryException and not UsageException)
        {
            // A fault of the host itself: the details go to the log, the player gets a plain line and an exit code.
            log.Warning($"The window stopped on an unexpected error: {ex}");
            Console.Error.WriteLine($"slingjet: the window stopped on an unexpected error: {ex.Message}");
            return 1;
        }
        finally
        {
            // Without a window the sound still opens (or says why not), so nothing waits for it for ever.
            SdlStarted.TrySetResult();
            // The sound closes before the window: closing the window ends SDL, its audio with it.
            (ready?.Runtime.Audio.Backend as IDisposable)?.Dispose();
            game?.Dispose();
            ready?.Trace?.Dispose();
        }

        if (ready == null) return SetUpFailedExitCode;
        if (stats != null) Console.WriteLine(stats.ToWindowJson(game.LastDrawCalls, game.MaxDrawCalls, game.TilePicturesRedrawn, game.WorldPassesReused));
        if (game.ScreenshotError != null)
        {
            Console.Error.WriteLine($"slingjet: {game.ScreenshotError}");
            return 1;
        }
        return 0;
    }

    /// <summary>What <see cref="Run"/> returns when the game's set-up failed: the caller has its exit code.</summary>
    public const int SetUpFailedExitCode = -1;

    /// <summary>Says why no window can be had, with what it needs, and gives the exit code for it.</summary>
    public static int NoWindow(string why)
    {
        Console.Error.WriteLine($"slingjet: the game window cannot be opened: {why}");
        Console.Error.WriteLine("It needs a display (or SDL_VIDEODRIVER=offscreen) and OpenGL (Mesa: libgl1-mesa-dri, libegl-mesa0); --headless runs without one.");
        return NoWindowExitCode;
    }

    private static bool NoDisplay =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Why a window run cannot show anything, or null. Without a display only a bounded run (--frames, --screenshot)
    /// goes on, drawn offscreen; an open-ended one would run unseen for ever. A video driver the caller chose is theirs.
    /// </summary>
    public static string? WhyNoWindow(RunnerOptions options) =>
        NoDisplay && options.Screenshot == null && options.Frames == null
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))
            ? "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)"
            : null;

    /// <summary>
    /// Why a window SDL opened cannot be seen, or null. A display that is set but cannot be reached (DISPLAY=:9999
    /// with no X server there) makes SDL fall back to a driver that draws nowhere; an open-ended run would then go
    /// on unseen for ever, as without any display. Bounded runs and a driver the caller chose are fine.
    /// </summary>
    internal static string? WhyUnseen(RunnerOptions options, string? driver) =>
        driver is "offscreen" or "dummy" or "evdev" && options.Screenshot == null && options.Frames == null
        && ChosenDriver == null
            ? $"the display cannot be reached (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, " +
              $"WAYLAND_DISPLAY={Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}): the window would open on SDL's {driver} driver, which draws nowhere"
            : null;

    /// <summary>The video driver the caller chose with SDL_VIDEODRIVER before the game set one of its own.</summary>
    private static readonly string? ChosenDriver = NullIfEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    /// <summary>
    /// With no X or Wayland display, a screenshot or a bounded run still works through SDL's offscreen driver
    /// (EGL, no window system), unless the caller chose a driver.
    /// </summary>
    private static void PrepareVideoDriver(RunnerOptions options)
    {
        bool noDisplay = NoDisplay;
        bool bounded = options.Screenshot != null || options.Frames != null;
        if (noDisplay && bounded && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        // A single finger drives SDL's mouse state, which is what the input sampler reads.
        Environment.SetEnvironmentVariable("SDL_TOUCH_MOUSE_EVENTS", "1");
    }

    // MonoGame reports a missing GL as NoSuitableGraphicsDeviceException, a failed SDL start as a plain
    // exception naming SDL, and missing native libraries as DllNotFoundException.
    private static bool IsNoWindow(Exception ex) =>
        ex is NoSuitableGraphicsDeviceException or DllNotFoundException
        || ex.GetType() == typeof(Exception) && ex.Message.Contains("SDL", StringComparison.Ordinal);
}
