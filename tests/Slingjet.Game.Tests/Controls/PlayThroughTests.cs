using System.Numerics;
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;
using Slingjet.Game.Tests.Levels;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Controls;

/// <summary>
/// A level played through to its finish with the keyboard alone and with a (simulated) controller alone, through
/// the input layer: a floor with a spiked pit to launch over, a wall at the far end and the finish before it.
/// The player here is a small loop that looks where the finish is and aims at it, as a person would; in a cannon
/// it fires it. A second map puts a cannon on the only way over a pit too wide to jump.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int W = 24, H = 8;
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The pit map; with <paramref name="cannon"/> the pit is far wider than any jump (tiles 5 to 15) and a cannon at
    /// the start, where the pilot appears, is the only way over it.
    /// </summary>
    private static JsonObject PitMap(bool cannon)
    {
        var ground = new int[W * H];
        var hazards = new int[W * H];
        for (int x = 0; x < W; x++)
        {
            bool pit = cannon ? x is >= 5 and <= 15 : x is >= 9 and <= 12;
            if (pit) hazards[(H - 1) * W + x] = SpikesUp;
            else ground[(H - 1) * W + x] = GroundTop;
        }
        for (int y = 0; y < H; y++) ground[y * W + W - 1] = GroundTop;
        var map = SmallMap();
        map["width"] = W;
        map["height"] = H;
        map["layers"] = new JsonArray(
            Sized(TileLayer(1, "Ground", ground)),
            Sized(TileLayer(2, "Hazards", hazards)),
            ObjectLayer(3, "Rooms", Obj(1, "Hall", "Room", 0, 0, W * 16, H * 16, Prop("initialCheckpoint", "object", 2))),
            ObjectLayer(4, "Objects", Objects(cannon)));
        return map;
    }

    private static JsonObject[] Objects(bool cannon)
    {
        var objects = new List<JsonObject>
        {
            Obj(2, "Start Point", "Checkpoint", 16, 80, 16, 32, Prop("id", "int", 1)),
            Point(4, "Player Start", "PlayerStart", 40, 104),
            Obj(5, "Finish", "Finish", 18 * 16, 80, 48, 32),
        };
        if (cannon) objects.Add(Point(6, "Cannon", "Cannon", 24, 100, Prop("angle", "float", 45f), Prop("force", "float", 22f)));
        return objects.ToArray();
    }

    private static JsonObject Sized(JsonObject layer)
    {
        layer["width"] = W;
        layer["height"] = H;
        return layer;
    }

    private GameRuntime Level(bool cannon)
    {
        File.WriteAllText(fixture.MapFile, PitMap(cannon).ToJsonString());
        File.WriteAllText(Path.Combine(fixture.Content, GameSetup.ScenesFile), "[\"MainMenu\"]");
        var runtime = GameSetup.CreateRuntime(fixture.Paths, new GameLog(null, echoToConsole: false));
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        runtime.Scenes.LoadSceneNow(LevelScenes.AddMapScene(runtime, fixture.MapFile));
        for (int i = 0; i < 30; i++) runtime.Frame(Frame);
        return runtime;
    }

    [Theory]
    [InlineData("keyboard", false)]
    [InlineData("controller", false)]
    [InlineData("keyboard", true)]
    [InlineData("controller", true)]
    public void The_level_is_played_to_its_finish_with_one_device_alone(string device, bool cannon)
    {
        var runtime = Level(cannon);
        var finish = runtime.FindFirst<Finish>()!;
        var movement = runtime.FindFirst<PlayerMovement>()!;
        var input = runtime.Input;
        var target = finish.Transform.Position;
        bool keyboard = device == "keyboard";
        int shots = 0;
        runtime.FindFirst<CanonicBooster>()?.OnCannonFire.Subscribe(() => shots++);

        for (int attempt = 0; attempt < 12 && !finish.finished; attempt++)
        {
            // Wait until the pilot stands still with the controls, or a cannon holds it.
            for (int i = 0; i < 600 && movement.heldByCannon == null && !(movement.inputEnabled && movement.grounded && movement.body!.Velocity == Vector2.Zero); i++)
                runtime.Frame(Frame);
            if (movement.heldByCannon != null)
            {
                // The cannon fires at the aim key or button, as at a touch.
                if (keyboard) input.TapKey(Key.Space);
                else { input.Enqueue(InputEvent.PadDown(PadButton.A)); input.Enqueue(InputEvent.PadUp(PadButton.A)); }
                for (int i = 0; i < 240 && !finish.finished; i++) runtime.Frame(Frame);
                continue;
            }
            float dx = target.X - movement.Transform.Position.X;
            // Steeper and stronger the farther the finish: a 45-degree aim whose strength grows with the distance.
            float strength = Math.Clamp(MathF.Abs(dx) / 9f, 0.3f, 1f);
            var aim = Vector2.Normalize(new Vector2(MathF.Sign(dx), 1f)) * strength;
            if (keyboard) KeyboardLaunch(runtime, aim);
            else PadLaunch(runtime, aim);
            for (int i = 0; i < 240 && !finish.finished; i++) runtime.Frame(Frame);
        }

        Assert.True(finish.finished, $"{device}: the finish was not reached (pilot at {movement.Transform.Position}, {shots} cannon shots)");
        if (cannon) Assert.True(shots > 0, $"{device}: the cannon never fired");
        // The device alone: the pointer was never pressed.
        Assert.False(input.PointerHeldRaw);
    }

    /// <summary>Hold Space, hold the two arrow keys of the aim until the aim has grown to it, let go.</summary>
    private static void KeyboardLaunch(GameRuntime runtime, Vector2 aim)
    {
        var input = runtime.Input;
        var drag = runtime.FindFirst<VirtualDrag>()!;
        var horizontal = aim.X < 0 ? Key.Left : Key.Right;
        input.PressKey(Key.Space);
        input.PressKey(horizontal);
        input.PressKey(Key.Up);
        for (int i = 0; i < 120 && drag.Aim.Length() < aim.Length(); i++) runtime.Frame(Frame);
        input.ReleaseKey(horizontal);
        input.ReleaseKey(Key.Up);
        input.ReleaseKey(Key.Space);
        runtime.Frame(Frame);
    }

    /// <summary>Tilt the stick to the aim, press A, let the stick go.</summary>
    private static void PadLaunch(GameRuntime runtime, Vector2 aim)
    {
        var input = runtime.Input;
        var stick = Vector2.Normalize(aim) * (VirtualDrag.DeadZone + aim.Length() * (1f - VirtualDrag.DeadZone));
        input.Enqueue(InputEvent.PadStick(stick));
        for (int i = 0; i < 3; i++) runtime.Frame(Frame);
        input.Enqueue(InputEvent.PadDown(PadButton.A));
        input.Enqueue(InputEvent.PadUp(PadButton.A));
        runtime.Frame(Frame);
        input.Enqueue(InputEvent.PadStick(Vector2.Zero));
        runtime.Frame(Frame);
    }
}
