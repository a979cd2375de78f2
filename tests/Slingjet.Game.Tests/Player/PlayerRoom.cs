using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Flow;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

/// <summary>
/// A small room for driving the real player template with a scripted pointer: a fixed camera at the origin
/// (1280×720 screen, 72 pixels per world unit), safe ground whose top is at y = 0, and the player standing on it.
/// Events of the player are written into <see cref="Events"/> in the order they are raised.
/// </summary>
internal sealed class PlayerRoom : IDisposable
{
    public const float Dt = 1f / 60f;
    public const float PixelsPerUnit = 72f;
    public const float MaxVelocity = 20f;
    public static readonly Vector2 Centre = new(640, 360);

    private readonly string folder;

    /// <param name="setUp">Builds what must exist before the player starts (a progression manager, a jetpack pickup).</param>
    public PlayerRoom(bool ground = true, bool groundTagged = true, bool groundOnLayer = true, Vector3? start = null, Action<GameRuntime>? setUp = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "slingjet-player-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new EngineOptions
        {
            Paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), Path.Combine(AppContext.BaseDirectory, "content")),
            Log = new GameLog(null, echoToConsole: false),
        });
        Runtime.Input.ScreenSize = new Vector2(1280, 720);
        var camera = new GameObject("Main Camera", Runtime) { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        if (ground) Ground = AddGround(new Vector2(0f, -1f), new Vector2(40f, 2f), groundTagged, groundOnLayer);
        Freeze = new GameObject("FreezeManager", Runtime).AddComponent<FreezeManager>(f => f.frozenTimeScale = 0.05f);
        setUp?.Invoke(Runtime);

        Player = Runtime.Instantiate(PlayerTemplate.Player, start ?? new Vector3(0f, 0.6f, 0f));
        Movement = Player.GetComponent<PlayerMovement>()!;
        // The cases are worked out for a cap of 20 (above 15, so every preview colour is reachable),
        // whatever the template's tuning is.
        Movement.maxVelocity = MaxVelocity;
        SlowMotion = Player.GetComponent<SlowMotion>()!;
        Manager = Player.GetComponent<PlayerManager>()!;
        Trajectory = Player.GetComponent<TrajectoryPrediction>()!;
        Body = Player.GetComponent<RigidBody>()!;
        Jetpack = Player.GetComponentInChildren<Jetpack>()!;
        Watch(Movement.OnJump, "OnJump");
        Watch(Movement.OnHop, "OnHop");
        Watch(Movement.OnCanJump, "OnCanJump");
        Watch(SlowMotion.OnSlowMotionActivated, "OnSlowMotionActivated");
        Watch(SlowMotion.OnSlowMotionDeActivated, "OnSlowMotionDeActivated");
        // Let the player settle on the ground and every start step run.
        Run(20);
        Events.Clear();
    }

    public GameRuntime Runtime { get; }
    public GameObject? Ground { get; }
    public FreezeManager Freeze { get; }
    public GameObject Player { get; }
    public PlayerMovement Movement { get; }
    public SlowMotion SlowMotion { get; }
    public PlayerManager Manager { get; }
    public TrajectoryPrediction Trajectory { get; }
    public RigidBody Body { get; }
    public Jetpack Jetpack { get; }
    public List<string> Events { get; } = new();

    public void Watch(GameEvent e, string name) => e.Subscribe(() => Events.Add(name));

    public GameObject AddGround(Vector2 centre, Vector2 size, bool tagged = true, bool onLayer = true)
    {
        var go = new GameObject("Ground", Runtime);
        if (tagged) go.Tag = Tags.SafeGround;
        if (onLayer) go.Layer = GameLayers.SafeGround;
        go.Transform.Position = new Vector3(centre, 0f);
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Presses at a screen point (bottom-left pixels) and runs that frame.</summary>
    public void Press(Vector2 screen)
    {
        Runtime.Input.SetPointer(true, screen);
        Run(1);
    }

    public void MoveTo(Vector2 screen)
    {
        Runtime.Input.SetPointer(true, screen);
        Run(1);
    }

    public void Release()
    {
        Runtime.Input.SetPointer(false, Runtime.Input.PointerPosition);
        Run(1);
    }

    /// <summary>Press at the centre, pull by a pixel offset (one frame each), without releasing.</summary>
    public void Pull(Vector2 offset)
    {
        Press(Centre);
        MoveTo(Centre + offset);
    }

    /// <summary>Holds the player still in mid-air (no ground below within reach, gravity off).</summary>
    public void Hover(Vector3 at)
    {
        Player.Transform.Position = at;
        Body.Velocity = Vector2.Zero;
        Movement.RemoveGravity();
        Run(2);
        Events.Clear();
    }

    public Vector2 ScreenOf(Vector3 world) => Runtime.MainCamera!.WorldToScreenPoint(world);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
