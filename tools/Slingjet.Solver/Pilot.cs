using System.Numerics;
using Slingjet.Desktop.Runner;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;
using Slingjet.Game.World;
using Step = Slingjet.Desktop.Runner.InputScript.Step;
using Kind = Slingjet.Desktop.Runner.InputScript.Kind;

namespace Slingjet.Solver;

/// <summary>
/// One game playing one level headless, exactly as "--headless --input REPLAY" plays it: the same runtime set-up,
/// the same frame time, and every input through an input script, so whatever the solver does is a replay. It
/// only reads the game's state; it never moves the pilot or changes anything but the pointer.
/// </summary>
public sealed class Pilot
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float FrameSeconds = 1f / 60f;
    public const uint Seed = GameRandom.DefaultSeed;

    /// <summary>Screen pixels of pull per unit of launch speed, and the fastest launch (the player's tuning).</summary>
    public const float PixelsPerSpeed = 20f;

    private readonly GameRuntime runtime;
    private readonly InputScript script;
    private readonly List<Step> steps;
    private PlayerMovement? movement;
    private PlayerManager? manager;
    private Finish? finish;
    private MainCollectable[] mains = Array.Empty<MainCollectable>();

    private Pilot(GameRuntime runtime, List<Step> steps, ReplayHeader header)
    {
        this.runtime = runtime;
        this.steps = steps;
        script = InputScript.FromSteps(steps, header);
    }

    /// <summary>The steps given so far (the replay of this run).</summary>
    public List<Step> Steps => steps;

    public long Frame { get; private set; }

    public GameRuntime Runtime => runtime;

    private SpeedrunTimer? timer;

    /// <summary>
    /// The level's time on the game's own speedrun clock, exactly as a player's run is timed (from the pilot's first
    /// press, conversations left out; frozen at the finish). A par time is this figure, so the finish screen
    /// compares like with like.
    /// </summary>
    public double TimerSeconds =>
        (Alive(ref timer) ?? throw new InvalidOperationException("the level has no speedrun timer to measure its run with")).Seconds;

    /// <summary>Creates the game and loads the level; <paramref name="steps"/> (owned from now on) are played as the frames pass.</summary>
    public static Pilot Start(LevelTarget level, List<Step> steps) => Start(level, steps, level.Header);

    public static Pilot Start(LevelTarget level, List<Step> steps, ReplayHeader header)
    {
        // A fresh data folder each time: no game may start from a save another one wrote.
        var paths = new GamePaths(level.Workspace.FreshDataFolder(), level.Workspace.ConfigFolder, level.Workspace.ContentFolder);
        // Progress in memory: a search is no play, and a replay checked here must not depend on a save.
        var runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false), new EngineOptions { Seed = header.Seed ?? Seed },
            saves: new Slingjet.Game.Progression.MemorySaveStore());
        int index;
        if (level.MapFile != null) index = LevelScenes.AddMapScene(runtime, level.MapFile);
        else
        {
            index = GameSetup.ResolveScene(runtime, level.Scene, out var problem)
                    ?? throw new InvalidOperationException($"level \"{level.Scene}\": {problem}");
        }
        runtime.Input.ScreenSize = new Vector2(header.Width ?? Width, header.Height ?? Height);
        runtime.Scenes.LoadSceneNow(index);
        var pilot = new Pilot(runtime, steps, header);
        return pilot;
    }

    /// <summary>One frame: the steps due, then the game's frame.</summary>
    public void Step()
    {
        script.Apply(Frame, runtime);
        runtime.Frame(script.FrameSeconds ?? script.Header.FrameSeconds ?? FrameSeconds);
        Frame++;
    }

    public void RunTo(long frame)
    {
        while (Frame < frame) Step();
    }

    // ---- input (window pixels, top-left origin, as a replay writes them) -------------------------------------

    public void Press(Vector2 window) => steps.Add(new Step(Frame, Kind.Down, Round(window), Key.None));
    public void Move(Vector2 window) => steps.Add(new Step(Frame, Kind.Move, Round(window), Key.None));
    public void Release() => steps.Add(new Step(Frame, Kind.Up, default, Key.None));

    /// <summary>A tap of Enter: what moves a conversation on, as a player's Enter, Space or click on the box does.</summary>
    public void TapEnter() => steps.Add(new Step(Frame, Kind.Key, default, Key.Enter));

    /// <summary>The press point of launches: the middle of the screen, clear of the corner buttons.</summary>
    public static Vector2 Centre => new(Width / 2, Height / 2);

    /// <summary>Where to pull from <see cref="Centre"/> for a launch velocity (world units per second, y up).</summary>
    public static Vector2 PullFor(Vector2 velocity) => Centre + new Vector2(-velocity.X, velocity.Y) * PixelsPerSpeed;

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    // ---- what the game shows ---------------------------------------------------------------------------------

    public PlayerMovement? Movement => Alive(ref movement);
    private Slingjet.Game.Dialog.DialogManager? dialog;

    /// <summary>A conversation is showing (the pilot waits until it has been read through).</summary>
    public bool InDialog => Alive(ref dialog) is { IsPlaying: true };

    /// <summary>Jumps are off until the jetpack is picked up; hops still work.</summary>
    public bool JumpsDisabled => Movement?.jumpDisabled ?? false;
    public PlayerManager? Manager => Alive(ref manager);

    private T? Alive<T>(ref T? cached) where T : Component
    {
        if (cached == null || !cached.IsAlive) cached = runtime.FindFirst<T>();
        return cached;
    }

    /// <summary>The player's position, or null when the scene has none.</summary>
    public Vector2? Position => Movement is { } m ? new Vector2(m.Transform.Position.X, m.Transform.Position.Y) : null;

    public bool Finished
    {
        get
        {
            if (finish == null || !finish.IsAlive) finish = runtime.FindFirst<Finish>(includeInactive: true);
            return finish != null && finish.finished;
        }
    }

    public int Deaths => Manager?.GetDeaths() ?? 0;

    /// <summary>Main collectables in the level (read once it is built).</summary>
    public int MainTotal => Mains().Length;

    /// <summary>A bit per main collectable of the level taken in this visit.</summary>
    public int MainMask
    {
        get
        {
            var all = Mains();
            int mask = 0;
            for (int i = 0; i < all.Length; i++)
            {
                var c = all[i];
                bool taken = !c.IsAlive || !c.GameObject.ActiveSelf || c.ownCollider != null && !c.ownCollider.Enabled;
                if (taken) mask |= 1 << i;
            }
            return mask;
        }
    }

    /// <summary>Where the main collectables are, in the order of <see cref="MainMask"/>'s bits.</summary>
    public Vector2[] MainPositions => Mains().Select(m => CentreOf(m)).ToArray();

    public Vector2? FinishPosition
    {
        get
        {
            if (finish == null || !finish.IsAlive) finish = runtime.FindFirst<Finish>(includeInactive: true);
            return finish != null ? CentreOf(finish) : null;
        }
    }

    /// <summary>The names of the main collectables, in the order of <see cref="MainMask"/>'s bits.</summary>
    public string[] MainNames => Mains().Select(m => m.GameObject.Name).ToArray();

    private MainCollectable[] Mains()
    {
        if (mains.Length == 0)
        {
            var found = runtime.FindAll<MainCollectable>(includeInactive: true);
            found.Sort((a, b) => a.id != b.id ? a.id.CompareTo(b.id) : string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
            mains = found.ToArray();
        }
        return mains;
    }

    /// <summary>Where a thing's collider is centred (its object's position when it has none).</summary>
    private static Vector2 CentreOf(Component c)
    {
        var collider = c.GetComponent<Collider>();
        if (collider != null && collider.TryGetBounds(out var min, out var max)) return (min + max) * 0.5f;
        return new Vector2(c.Transform.Position.X, c.Transform.Position.Y);
    }

    /// <summary>Places worth aiming at: main collectables not yet taken, then the finish and the fuel pickups.</summary>
    public void Targets(List<Vector2> mainsLeft, List<Vector2> others)
    {
        mainsLeft.Clear();
        others.Clear();
        var all = Mains();
        int mask = MainMask;
        for (int i = 0; i < all.Length; i++)
            if ((mask & (1 << i)) == 0 && all[i].IsAlive) mainsLeft.Add(CentreOf(all[i]));
        if (finish == null || !finish.IsAlive) finish = runtime.FindFirst<Finish>(includeInactive: true);
        if (finish != null) others.Add(CentreOf(finish));
        if (JumpsDisabled && Alive(ref jetpackPickup) is { } pickup) others.Insert(0, CentreOf(pickup));
        fuels ??= runtime.FindAll<Fuel>(includeInactive: true).ToArray();
        foreach (var f in fuels)
            if (f.IsAlive) others.Add(CentreOf(f));
    }

    private Fuel[]? fuels;
    private JetpackPickup? jetpackPickup;

    /// <summary>The launch tuning of the pilot: fastest launch, dash seconds, gravity in flight.</summary>
    public (float MaxSpeed, float DashSeconds, Vector2 Gravity) Flight
    {
        get
        {
            var m = Movement;
            if (m == null) return (16f, 0.2f, new Vector2(0, -29.43f));
            return (m.maxVelocity, m.dashTime, runtime.Physics.Gravity * m.defaultGravityScale);
        }
    }

    /// <summary>Standing still on safe ground with the controls live: where the next launch or hop can start.</summary>
    public bool AtRest
    {
        get
        {
            var m = Movement;
            if (m == null || !m.inputEnabled || m.dragging || !m.grounded || m.body == null || InDialog) return false;
            if (runtime.Time.TimeScale != 1f) return false;
            var v = m.body.Velocity;
            return MathF.Abs(v.X) < 1e-3f && MathF.Abs(v.Y) < 1e-3f;
        }
    }

    /// <summary>In mid-air with a fuel jump to spend and no aim under way.</summary>
    public bool FuelJumpReady
    {
        get
        {
            var m = Movement;
            return m != null && m.inputEnabled && !m.grounded && m.slowMotionJumpAvailable && !m.dragging
                   && runtime.Time.TimeScale > 0.5f;
        }
    }

    public bool CarriesFuel => Movement?.slowMotionJumpAvailable ?? false;

    /// <summary>
    /// Held in place with the controls off and not dying: caught by a cannon, which fires at the next touch.
    /// </summary>
    public bool Held
    {
        get
        {
            var m = Movement;
            if (m == null || m.inputEnabled || m.grounded || m.body == null || Finished || InDialog) return false;
            var v = m.body.Velocity;
            return v.LengthSquared() < 1e-6f && m.body.GravityScale == 0f;
        }
    }

    /// <summary>The player's position on screen, in window pixels (top-left origin).</summary>
    public Vector2? PlayerOnScreen
    {
        get
        {
            var camera = runtime.MainCamera;
            if (camera == null || Movement is not { } m) return null;
            var s = camera.WorldToScreenPoint(m.Transform.Position);
            return new Vector2(s.X, Height - s.Y);
        }
    }
}
