using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Core;
using Slingjet.Game.Player;

namespace Slingjet.Benchmarks;

/// <summary>
/// Aiming: the finger held outside the cancel radius with the preview shown, the pointer moving a little each frame.
/// <see cref="AimingPlayerLogic"/> is the player's per-frame work (input, facing, ground test, landing check,
/// can-jump check); <see cref="AimingFrame"/> is a whole frame of a room with the player on the ground.
/// Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private static readonly Vector2 Press = new(640, 360);
    private static readonly Vector2 PullA = new(520, 220);
    private static readonly Vector2 PullB = new(530, 215);

    private string folder = "";
    private GameRuntime runtime = null!;
    private PlayerMovement movement = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "slingjet-bench-player-" + Guid.NewGuid().ToString("N"));
        runtime = new GameRuntime(new EngineOptions
        {
            Paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), Path.Combine(AppContext.BaseDirectory, "content")),
            Log = new GameLog(null, echoToConsole: false),
        });
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        var camera = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 7.5f);
        var ground = new GameObject("Ground", runtime)
        {
            Tag = Tags.SafeGround,
            Layer = GameLayers.SafeGround,
        };
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(40f, 2f));
        var player = runtime.Instantiate(PlayerTemplate.Player, new Vector3(0f, 0.6f, 0f));
        movement = player.GetComponent<PlayerMovement>()!;

        for (int i = 0; i < 30; i++) runtime.Frame(1f / 60f);
        runtime.Input.SetPointer(true, Press);
        runtime.Frame(1f / 60f);
        runtime.Input.SetPointer(true, PullA);
        // Past the charging tweens and the tap time, so only steady aiming is left.
        for (int i = 0; i < 30; i++) runtime.Frame(1f / 60f);
        if (player.GetComponent<TrajectoryPrediction>()!.activeIndicators == null)
            throw new InvalidOperationException("The aim preview is not shown; the benchmark would measure the wrong thing.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public bool AimingPlayerLogic()
    {
        flip = !flip;
        runtime.Input.SetPointer(true, flip ? PullA : PullB);
        movement.HandleInput();
        movement.SetDirection();
        movement.grounded = movement.IsGrounded();
        if (movement.CheckCancelSlowmotionJump()) movement.CancelSlowmotionJump();
        movement.CheckIfCanJump();
        return movement.grounded;
    }

    [Benchmark]
    public void AimingFrame()
    {
        flip = !flip;
        runtime.Input.SetPointer(true, flip ? PullA : PullB);
        runtime.Frame(1f / 60f);
    }
}
