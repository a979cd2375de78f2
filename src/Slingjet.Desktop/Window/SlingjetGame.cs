using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Slingjet.Desktop.Runner;
using Slingjet.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The game window: each frame samples input (or plays the input script), runs one engine frame for the real
/// time that passed (the engine steps physics in fixed steps itself), then draws the world at art resolution,
/// scales it up by a whole number and draws the UI on top at full resolution.
/// </summary>
public sealed class SlingjetGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly RunnerOptions options;
    private readonly GamePaths paths;
    private readonly GameLog log;
    // The game sets itself up on another thread while the window and its device open; this waits for it.
    private readonly Func<ReadyGame?> awaitGame;
    private GameRuntime runtime = null!;
    private InputScript? script;
    private readonly WindowSettings settings;
    private readonly string settingsPath;
    private readonly bool rememberSettings;
    private readonly bool fixedFrameTime;
    private readonly InputSampler sampler;
    private readonly SdlInputEvents events = new();
    private readonly FramePacer pacer = new();
    // Bounded runs (tests, screenshots) go as fast as they can unless --fps asks otherwise.
    private readonly bool unpaced;
    private int appliedPacingRevision = -1;
    private bool eventsWatched;
    private readonly FrameStats? stats;
    private TraceWriter? trace;
    private readonly long frameLimit;
    // A replay watched in the window: paced at its recorded frame times, with its own keys; it holds at its end.
    private ReplayWatch? watch;
    private long logicLimit = long.MaxValue;
    private float watchFrameSeconds;
    // A replay chosen from the game's list plays in place of the player's game, which waits here meanwhile.
    private GameRuntime? player;
    private FocusFollower? playerFocus;
    private long playerLogicFrame;
    private ReplayFolders? listFolders;
    private Func<Engine.IAudioBackend?, GameRuntime?>? restartReplay;
    private readonly List<Key> watchKeys = new(8);
    private readonly HostOverlay overlay = new();
    private LevelRunRecorder? levelRecorder;
    private Ghosts? ghosts;

    private TextureAtlas atlas = null!;
    // The world's pass (and its tile pictures), and the window's: the scaled world under the interface.
    private TriangleBatch worldBatch = null!, screenBatch = null!;
    private SheetTextures textures = null!;
    private PixelFonts fonts = null!;
    private WorldRenderer world = null!;
    private UiRenderer ui = null!;
    private RenderTarget2D? worldTarget;
    private RenderTarget2D? frameTarget;

    private System.Runtime.InteropServices.PosixSignalRegistration[] quitSignals = Array.Empty<System.Runtime.InteropServices.PosixSignalRegistration>();
    private volatile bool quitSignalled;
    private long frame;
    // Logic frames run (MonoGame may update twice before a draw): what scripts, replays and traces count.
    private long logicFrame;
    private string? sceneDrawn;
    private bool toggleKeysWereDown;
    private FocusFollower focus = null!;
    private ReplayRecorder? recorder;
    private bool fullscreen;
    private Point? windowedPosition;
    private float requestedOrthographicSize = -1;
    private float appliedOrthographicSize = -1;

    /// <summary>Draw calls of the latest frame, and the most of any frame after the first.</summary>
    public int LastDrawCalls { get; private set; }
    public int MaxDrawCalls { get; private set; }

    /// <summary>Tile map pictures drawn afresh over the run (the rest of the frames showed them as they were).</summary>
    public int TilePicturesRedrawn { get; private set; }

    /// <summary>Frames whose world was already in its target, exactly as drawn for an earlier frame (not drawn again).</summary>
    public int WorldPassesReused { get; private set; }

    // When the current frame started (the end of the pacer's wait), for evening out its present.
    private long frameStart;
    // The background the world's target was last cleared to.
    private XnaColor worldClear;

    /// <summary>Set when the screenshot could not be written (the run then fails).</summary>
    public string? ScreenshotError { get; private set; }

    // The game's set-up failed (already reported): the window closes without a frame.
    private bool setUpFailed;

    public SlingjetGame(RunnerOptions options, GamePaths paths, GameLog log, Func<ReadyGame?> awaitGame, InputScript? script, FrameStats? stats)
    {
        this.options = options;
        this.paths = paths;
        this.log = log;
        this.awaitGame = awaitGame;
        this.script = script;
        this.stats = stats;
        frameLimit = options.Frames ?? long.MaxValue;
        if (WatchesReplay(options, script))
        {
            watch = new ReplayWatch();
            logicLimit = frameLimit;
            watchFrameSeconds = options.FrameSeconds;
            frameLimit = long.MaxValue;
        }
        // Bounded or scripted runs are for tests and screenshots: the same frame time every frame keeps them repeatable.
        fixedFrameTime = options.Screenshot != null || options.FrameSecondsGiven || script != null;
        rememberSettings = options.Frames == null && script == null && !options.SizeGiven && paths.CanWrite;
        sampler = new InputSampler(log);

        settingsPath = WindowSettings.PathIn(paths.ConfigFolder);
        settings = WindowSettings.Load(settingsPath, log);
        if (options.SizeGiven || options.Frames != null)
        {
            settings.Width = options.Width;
            settings.Height = options.Height;
            settings.Fullscreen = false;
        }

        unpaced = (options.Frames != null || options.Screenshot != null) && options.Fps == null && watch == null;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.Width,
            PreferredBackBufferHeight = settings.Height,
            SynchronizeWithVerticalRetrace = WantsVsync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Slingjet";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>
    /// A replay played in the window is watched, at the pace it was recorded, unless the command line bounds the
    /// run (--frames, --screenshot) or paces it (--fps): those stay as fast or as held as asked.
    /// </summary>
    public static bool WatchesReplay(RunnerOptions options, InputScript? script) =>
        script?.Header.Version != null && !options.FramesGiven && options.Screenshot == null && options.Fps == null;

    protected override void Initialize()
    {
        base.Initialize();
        // Scripted runs own their input; a window without SDL's event stream falls back to sampling.
        if (script == null || watch != null) eventsWatched = events.TryInstall(log);
        // Ctrl+C or a polite kill closes the window as its close button does: settings saved, exit code 0.
        quitSignals = new[]
        {
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnQuitSignal),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnQuitSignal),
        };
        if (settings.Fullscreen) SetFullscreen(true);
    }

    protected override void LoadContent()
    {
        var startup = stats?.Startup;
        startup?.Mark("window_and_device");
        long t = Stopwatch.GetTimestamp();
        atlas = new TextureAtlas(GraphicsDevice);
        atlas.Reserve(TextureAtlas.PictureFolders(paths.ContentFolder));
        textures = new SheetTextures(atlas, log);
        startup?.AddContent("atlas", Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        t = Stopwatch.GetTimestamp();
        fonts = new PixelFonts(atlas, paths, log);
        fonts.Preload();
        startup?.AddContent("fonts", Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        worldBatch = new TriangleBatch(GraphicsDevice);
        screenBatch = new TriangleBatch(GraphicsDevice);
        world = new WorldRenderer(GraphicsDevice, worldBatch, textures) { UsePictures = !options.TilesDirect };
        // A reset device may not have kept the world's pixels (the window's mode changed): draw it again.
        GraphicsDevice.DeviceReset += (_, _) => worldBatch.ForgetKept();
        ui = new UiRenderer(screenBatch, textures, fonts);
        Join();
    }

    /// <summary>Takes the game once its set-up is done; a failed set-up closes the window before its first frame.</summary>
    private void Join()
    {
        var ready = awaitGame();
        if (ready == null)
        {
            setUpFailed = true;
            Exit();
            return;
        }
        runtime = ready.Runtime;
        recorder = ready.Recorder;
        trace = ready.Trace;
        // Starting again would write a second run into the trace or the recording.
        restartReplay = trace == null && options.RecordFile == null ? ready.RestartReplay : null;
        // The player's own runs (a replay's are not): best runs kept for the ghost, and the ghost raced.
        if (script?.Header.Version == null)
        {
            if (runtime.Paths.CanWrite) levelRecorder = new LevelRunRecorder(options, runtime.Random.Seed);
            ghosts = new Ghosts();
        }
        focus = new FocusFollower(runtime);
        runtime.Pacing.Vsync = settings.Vsync;
        runtime.Pacing.Cap = settings.FrameCap;
        long t = Stopwatch.GetTimestamp();
        textures.Preload(runtime.Assets);
        stats?.Startup?.AddContent("atlas", Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        ApplyPacing();
    }

    // ---- logic ------------------------------------------------------------------------------------------------

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (quitSignalled) { Exit(); return; }
        if (frame >= frameLimit || setUpFailed) return;
        stats?.BeginFrame();
        var size = ScreenSize();
        runtime.Input.ScreenSize = new System.Numerics.Vector2(size.X, size.Y);
        HandleWindowKeys();
        if (watch != null)
        {
            WatchReplay();
            return;
        }

        if (script != null) script.Apply(logicFrame, runtime);
        else if (!eventsWatched) sampler.Sample(runtime.Input, IsActive, size.Y);
        else if (IsActive) events.Transfer(runtime.Input, size.Y);
        else events.Discard();

        // Leaving the window pauses a running level and lets go of everything held; scripted runs keep their own
        // timeline (a replay's focus changes included).
        if (script == null && !IsActive && focus.Focused) runtime.Input.ReleaseAll();
        focus.Follow(script != null ? script.Focused : IsActive);

        float seconds = script?.FrameSeconds
                        ?? (fixedFrameTime ? options.FrameSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds);
        RunLogicFrame(seconds);
        if (script == null && recorder != null && runtime.Input.WasPressed(Key.F5)) ToggleRecording(recorder);
        if (script == null && Slingjet.Game.Menus.ReplayRequest.Of(runtime).Take() is { } chosen) StartListReplay(chosen);
    }

    private void RunLogicFrame(float seconds)
    {
        runtime.Frame(seconds);
        logicFrame++;
        if (player != null)
        {
            // A replay from the list: none of the player's recording, ghosts or trace; its own quit comes back.
            if (runtime.QuitRequested) LeaveListReplay();
            return;
        }
        recorder?.Capture(logicFrame - 1, runtime, seconds, focus.Focused);
        levelRecorder?.AfterFrame(runtime, logicFrame - 1, seconds, focus.Focused);
        ghosts?.AfterFrame(runtime);
        if (runtime.Pacing.Revision != appliedPacingRevision) ApplyPacing();
        trace?.WriteFrame(logicFrame - 1);
        if (runtime.QuitRequested) Exit();
    }

    /// <summary>
    /// Plays a replay the player chose in the game's list: in a game of its own (muted, in throw-away folders with
    /// the save and settings it was recorded with), watched as a replay on the command line is; Esc comes back.
    /// </summary>
    private void StartListReplay(string file)
    {
        long now = Stopwatch.GetTimestamp();
        InputScript loaded;
        try { loaded = InputScript.Load(file); }
        catch (UsageException ex)
        {
            log.Warning($"The replay cannot be played: {ex.Message}");
            overlay.Notice($"Cannot play {Path.GetFileName(file)}: {ex.Message}", HostOverlay.ProblemColor, now);
            return;
        }
        // Muted: the player's game keeps its sound (its music) while it waits.
        var replayOptions = RunnerOptions.Parse(new[] { "--headless" });
        replayOptions.TakeDefaultsFrom(loaded.Header);
        var fresh = StartListRuntime(loaded, replayOptions);
        if (fresh == null)
        {
            overlay.Notice($"Cannot play {Path.GetFileName(file)} (see the log).", HostOverlay.ProblemColor, now);
            return;
        }
        player = runtime;
        playerFocus = focus;
        playerLogicFrame = logicFrame;
        player.Input.ReleaseAll();
        runtime = fresh;
        focus = new FocusFollower(runtime);
        script = loaded;
        watch = new ReplayWatch();
        logicLimit = replayOptions.Frames ?? long.MaxValue;
        watchFrameSeconds = replayOptions.FrameSeconds;
        logicFrame = 0;
        sceneDrawn = null;
        restartReplay = _ => StartListRuntime(loaded, replayOptions);
    }

    private GameRuntime? StartListRuntime(InputScript replay, RunnerOptions replayOptions)
    {
        listFolders?.Dispose();
        listFolders = ReplayFolders.Create(replay.Header);
        var quiet = new GameLog(null, echoToConsole: false);
        return Program.SetUp(replayOptions, listFolders.Paths, quiet, new StartupTimes(), replayOptions.ResolveSeed(scripted: true)).Runtime;
    }

    private void LeaveListReplay()
    {
        runtime = player!;
        focus = playerFocus!;
        logicFrame = playerLogicFrame;
        player = null;
        playerFocus = null;
        script = null;
        watch = null;
        logicLimit = long.MaxValue;
        restartReplay = null;
        overlay.Status = null;
        listFolders?.Dispose();
        listFolders = null;
        sceneDrawn = null;
        // What was pressed while watching is not the player's.
        events.Discard();
    }

    /// <summary>
    /// Runs the replay's frames that are due: one a frame at the recorded pace, none while paused (but a single
    /// step), a few at once when a high speed outruns the presents.
    /// </summary>
    private void WatchReplay()
    {
        var watch = this.watch!;
        if (HandleWatchKeys(watch)) return;
        if (watch.RestartAsked) RestartReplay(watch);
        for (int n = 0; n < ReplayWatch.MostFramesPerUpdate && logicFrame < logicLimit; n++)
        {
            if (watch.Paused && !watch.TakeStep()) break;
            script!.Apply(logicFrame, runtime);
            focus.Follow(script.Focused);
            float seconds = script.FrameSeconds ?? watchFrameSeconds;
            long due = watch.DueAt(seconds, Stopwatch.GetTimestamp());
            if (due > Stopwatch.GetTimestamp()) FramePacer.WaitUntil(due);
            RunLogicFrame(seconds);
            if (this.watch == null) return;
            watch.Ran(seconds);
            // Another frame in this update only when it is already due (its time taken as this one's).
            if (watch.Paused || watch.DueAt(seconds, Stopwatch.GetTimestamp()) > Stopwatch.GetTimestamp()) break;
        }
        overlay.Status = watch.StatusText(logicFrame, logicLimit, logicFrame >= logicLimit, player == null ? "close" : "back");
    }

    /// <summary>The viewer's keys; true when Esc left a replay from the list (the player's game is back).</summary>
    private bool HandleWatchKeys(ReplayWatch watch)
    {
        watchKeys.Clear();
        if (!eventsWatched) return false;
        events.TakeKeyPresses(watchKeys);
        if (!IsActive) return false;
        foreach (var key in watchKeys)
        {
            switch (key)
            {
                case Key.Space or Key.P: watch.TogglePause(); break;
                case Key.Right: watch.StepOne(); break;
                case >= Key.D1 and <= Key.D5: watch.SetSpeed(key - Key.D1); break;
                case Key.Up: watch.Faster(); break;
                case Key.Down: watch.Slower(); break;
                case Key.R: watch.AskRestart(); break;
                case Key.Escape:
                    if (player == null) { Exit(); break; }
                    LeaveListReplay();
                    return true;
            }
        }
        return false;
    }

    /// <summary>Plays the replay again from its start in a fresh game, with the save and settings it was recorded with.</summary>
    private void RestartReplay(ReplayWatch watch)
    {
        watch.Restarted();
        if (restartReplay == null)
        {
            overlay.Notice("The replay cannot start again while --trace or --record writes it.", HostOverlay.ProblemColor, Stopwatch.GetTimestamp());
            return;
        }
        var backend = runtime.Audio.Backend;
        runtime.Audio.StopEverything();
        var fresh = restartReplay(backend);
        if (fresh == null)
        {
            overlay.Notice("The replay cannot start again (see the log).", HostOverlay.ProblemColor, Stopwatch.GetTimestamp());
            return;
        }
        runtime = fresh;
        focus = new FocusFollower(runtime);
        runtime.Pacing.Vsync = settings.Vsync;
        runtime.Pacing.Cap = settings.FrameCap;
        appliedPacingRevision = runtime.Pacing.Revision;
        script!.Rewind();
        logicFrame = 0;
        sceneDrawn = null;
    }

    private void OnQuitSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        // The signal arrives on another thread; the game loop exits on its next update.
        context.Cancel = true;
        quitSignalled = true;
    }

    private Point ScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Point(Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
    }

    /// <summary>
    /// F5: the first press starts a recording, the second saves it to the data folder's "replays" folder. The
    /// replay holds the whole run from its first frame (the game cannot start a replay mid-run), with the frame of
    /// the first press noted, so whatever the player saw plays back exactly.
    /// </summary>
    private void ToggleRecording(ReplayRecorder recorder)
    {
        if (recorder.MarkedFrame == null)
        {
            recorder.MarkedFrame = logicFrame;
            Window.Title = "Slingjet (recording: F5 saves)";
            runtime.Log.Info("Recording: F5 again saves the replay.");
            overlay.StartRecording(Stopwatch.GetTimestamp());
            return;
        }
        string path = Slingjet.Game.Menus.ReplayList.NewRecordingPath(runtime.Paths);
        string? problem = recorder.TryWrite(path);
        long now = Stopwatch.GetTimestamp();
        if (problem == null)
        {
            runtime.Log.Info($"Recording saved to {path}; play it with --input.");
            overlay.Notice($"Replay saved: {Path.GetFileName(path)}", HostOverlay.NoticeColor, now);
        }
        else
        {
            runtime.Log.Warning($"Recording not saved: {problem}.");
            overlay.Notice($"Replay NOT saved: {problem}", HostOverlay.ProblemColor, now);
        }
        recorder.MarkedFrame = null;
        overlay.StopRecording();
        Window.Title = "Slingjet";
    }

    private void HandleWindowKeys()
    {
        if (eventsWatched)
        {
            if (events.TakeFullscreenToggle() && IsActive) SetFullscreen(!fullscreen);
            return;
        }
        if (!IsActive || script != null) { toggleKeysWereDown = false; return; }
        var k = Keyboard.GetState();
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool down = k.IsKeyDown(Keys.F11) || alt && k.IsKeyDown(Keys.Enter);
        if (down && !toggleKeysWereDown) SetFullscreen(!fullscreen);
        toggleKeysWereDown = down;
    }

    /// <summary>
    /// Borderless fullscreen done by hand: a borderless window the size of the display at its corner. SDL's own
    /// desktop-fullscreen switch can stall on the way back under some window managers; this never changes mode.
    /// </summary>
    private void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        fullscreen = on;
        if (on)
        {
            windowedPosition = Window.Position;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.ApplyChanges();
            Window.Position = Point.Zero;
        }
        else
        {
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = settings.Width;
            graphics.PreferredBackBufferHeight = settings.Height;
            graphics.ApplyChanges();
            if (windowedPosition is { } p) Window.Position = p;
        }
        settings.Fullscreen = on;
        // Another display mode may bring another refresh rate, and vsync may behave differently.
        if (appliedPacingRevision >= 0) appliedPacingRevision = -2;
        log.Info(on ? "Window: borderless fullscreen." : $"Window: {settings.Width}x{settings.Height}.");
        SaveSettings();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (fullscreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width < WindowSettings.MinSize || bounds.Height < WindowSettings.MinSize) return;
        // MonoGame resizes the back buffer with the window itself; only remember the size.
        settings.Width = bounds.Width;
        settings.Height = bounds.Height;
    }

    private void SaveSettings()
    {
        if (rememberSettings) settings.Save(settingsPath, log);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SaveSettings();
        // Closing the window in a level keeps the progress made there (the player's, also while a replay from the
        // list is watched).
        var game = player ?? runtime;
        if (game != null) GameEnd.Quit(game);
        base.OnExiting(sender, args);
    }

    // ---- drawing ----------------------------------------------------------------------------------------------

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (frame >= frameLimit || setUpFailed) return;
        var before = GraphicsDevice.Metrics;
        var size = ScreenSize();
        frame++;
        bool last = frame >= frameLimit;
        bool capture = last && options.Screenshot != null;

        var activeScene = runtime.Scenes.ActiveScene?.Name;
        if (!ReferenceEquals(activeScene, sceneDrawn))
        {
            sceneDrawn = activeScene;
            world.Reset();
            textures.Preload(runtime.Assets);
        }

        // Both passes are recorded first: whether the world's needs drawing at all is known once it is recorded.
        var camera = runtime.MainCamera;
        PixelView view = default;
        if (camera != null)
        {
            view = ViewFor(camera, size);
            if (EnsureTarget(ref worldTarget, view.TargetWidth, view.TargetHeight)) worldBatch.ForgetKept();
            world.Prepare(runtime, view);
            TilePicturesRedrawn += world.PicturesRedrawn;
            var ghost = player == null ? ghosts?.Current : null;
            world.Record(runtime, view, ghost?.Runtime, ghost?.Pilot);
        }
        screenBatch.Begin(size.X, size.Y);
        if (camera != null && worldTarget != null)
        {
            // Scaled up by a whole number and placed to the screen pixel, overhanging the edges a little.
            int w = view.TargetWidth * view.Scale, h = view.TargetHeight * view.Scale;
            screenBatch.Rect(worldTarget, view.ScreenX, view.ScreenY, view.ScreenX + w, view.ScreenY + h, 0, 0, 1, 1, XnaColor.White);
        }
        ui.Draw(runtime, size.Y);
        if (fonts.Get(UiText.RegularFont) is { } font) overlay.Draw(screenBatch, font, textures.White, size.X, size.Y, Stopwatch.GetTimestamp());
        screenBatch.End();

        if (camera != null)
        {
            var bg = camera.BackgroundColor;
            var clear = new XnaColor(bg.R, bg.G, bg.B, 1f);
            // The world's target keeps its pixels: when this frame's world is the last one drawn there, triangle
            // for triangle over the same background, it already shows it. (Whatever else makes the target differ
            // from the kept pass, a new target, a scene change, a tile picture redrawn, a device reset, forgets it.)
            if (clear != worldClear || options.RedrawWorld || !worldBatch.SameAsKept)
            {
                GraphicsDevice.SetRenderTarget(worldTarget);
                GraphicsDevice.Clear(clear);
                worldBatch.Submit();
                worldBatch.Keep();
                worldClear = clear;
            }
            else WorldPassesReused++;
        }
        if (capture) EnsureTarget(ref frameTarget, size.X, size.Y);
        GraphicsDevice.SetRenderTarget(capture ? frameTarget : null);
        GraphicsDevice.Clear(XnaColor.Black);
        screenBatch.Submit();

        if (capture)
        {
            GraphicsDevice.SetRenderTarget(null);
            screenBatch.Begin(size.X, size.Y);
            screenBatch.Rect(frameTarget!, 0, 0, size.X, size.Y, 0, 0, 1, 1, XnaColor.White);
            screenBatch.End();
            screenBatch.Submit();
            SaveScreenshot(options.Screenshot!, frameTarget!);
        }

        LastDrawCalls = (int)(GraphicsDevice.Metrics - before).DrawCount;
        if (frame > 1) MaxDrawCalls = Math.Max(MaxDrawCalls, LastDrawCalls);
        base.Draw(gameTime);
        if (last) Exit();
    }

    protected override void EndDraw()
    {
        long hold = pacer.PresentTime(frameStart, Stopwatch.GetTimestamp());
        FramePacer.SleepUntil(hold);
        base.EndDraw();
        stats?.Startup?.FirstFramePresented();
        stats?.EndFrame();
        // The wait comes after the present, so the next frame samples input as late as it can.
        long now = Stopwatch.GetTimestamp();
        long until = pacer.AfterPresent(now);
        if (until > now) FramePacer.WaitUntil(until);
        frameStart = Stopwatch.GetTimestamp();
    }

    // ---- pacing -----------------------------------------------------------------------------------------------

    // Until the game is set up, the window's own setting (the game takes it then).
    private bool WantsVsync => !unpaced && (runtime?.Pacing.Vsync ?? settings.Vsync);

    /// <summary>Applies vsync and the cap (at start, after a settings change, after a display change) and remembers them.</summary>
    private void ApplyPacing()
    {
        bool settingsChanged = appliedPacingRevision >= 0;
        appliedPacingRevision = runtime.Pacing.Revision;
        if (graphics.SynchronizeWithVerticalRetrace != WantsVsync)
        {
            graphics.SynchronizeWithVerticalRetrace = WantsVsync;
            graphics.ApplyChanges();
        }
        int refresh = DisplayRefresh.Hertz(Window.Handle);
        if (unpaced) pacer.Configure(0, false, refresh);
        // A watched replay keeps its own clock.
        else if (watch != null) pacer.Configure(0, WantsVsync, refresh, alwaysLimit: true);
        else if (options.Fps is { } fps) pacer.Configure(fps, WantsVsync, refresh, alwaysLimit: true);
        else pacer.Configure(FramePacer.TargetFor(runtime.Pacing.Cap, refresh), WantsVsync, refresh);
        if (!settingsChanged) return;
        settings.Vsync = runtime.Pacing.Vsync;
        settings.FrameCap = runtime.Pacing.Cap;
        SaveSettings();
    }

    /// <summary>
    /// The pixel-perfect view for the camera. The camera is told the height actually shown, so pointer-to-world
    /// conversion matches the picture; what the game asked for is remembered, so the choice never drifts.
    /// </summary>
    private PixelView ViewFor(Camera camera, Point size)
    {
        float asked = camera.OrthographicSize;
        if (asked == appliedOrthographicSize && requestedOrthographicSize > 0) asked = requestedOrthographicSize;
        var centre = camera.Transform.Position;
        var view = PixelView.For(size.X, size.Y, new System.Numerics.Vector2(centre.X, centre.Y), asked, camera.CoverSize);
        requestedOrthographicSize = asked;
        appliedOrthographicSize = PixelView.EffectiveOrthographicSize(size.Y, view.Scale);
        camera.OrthographicSize = appliedOrthographicSize;
        return view;
    }

    /// <summary>Makes the target when it is missing or of another size; true when it did (its pixels are undefined then).</summary>
    private bool EnsureTarget(ref RenderTarget2D? target, int width, int height)
    {
        if (target != null && target.Width == width && target.Height == height) return false;
        target?.Dispose();
        target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }

    private void SaveScreenshot(string path, RenderTarget2D target)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            string temporary = path + ".tmp";
            using (var stream = File.Create(temporary)) target.SaveAsPng(stream, target.Width, target.Height);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotError = $"--screenshot: cannot write \"{path}\": {ex.Message}";
        }
    }

    protected override void UnloadContent()
    {
        worldTarget?.Dispose();
        frameTarget?.Dispose();
        worldBatch?.Dispose();
        screenBatch?.Dispose();
        atlas?.Dispose();
        ghosts?.Dispose();
        listFolders?.Dispose();
        foreach (var r in quitSignals) r.Dispose();
        events.Dispose();
        base.UnloadContent();
    }
}
