/*
 * Checks what a conversation does to the character's movement: it stops the body, drops the aim
 * and keeps input off until its last line is dismissed. Both tests drive a DialogLevel, starting
 * conversations through its manager and stepping the world to let physics and input react. The
 * first starts in mid-air, without a floor. The second needs Floor, because it counts real
 * launches from the ground.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;

namespace Slingjet.Game.Tests.Dialog;

public class ConversationWaiterTests
{
    // A floor under the initial checkpoint (the player starts 0.2 above its respawn point at (-4, 1)).
    private static void Floor(GameRuntime runtime)
    {
        var go = new GameObject("Ground", runtime) { Tag = Tags.SafeGround, Layer = GameLayers.SafeGround };
        go.Transform.Position = new Vector3(-4f, 0f, 0f);
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(12f, 1f));
    }

    [Fact]
    public void A_conversation_in_mid_air_stops_the_character_dead_cancels_the_aim_and_lets_it_fall_with_input_off()
    {
        using var level = new DialogLevel();
        var movement = level.World.Movement;
        level.World.Step(20);
        // The character must already be falling, or the zero velocity asserted below would show
        // nothing.
        Assert.True(movement.body!.Velocity.Y < -1f);
        movement.dragging = true;

        level.Manager.StartConversation(level.Make("air", false, "Hold on."));

        // No frame has run since StartConversation, so the stop happens inside that call. One step
        // later gravity would have made the velocity nonzero again.
        Assert.Equal(Vector2.Zero, movement.body.Velocity);
        Assert.False(movement.dragging);
        Assert.False(movement.inputEnabled);
        level.World.Step(10);
        Assert.True(movement.body.Velocity.Y < 0f, "gravity stays on");
        Assert.False(movement.inputEnabled);

        // A respawn's animation gives input back; the conversation keeps it off until its end.
        movement.Enable();
        // Enable has just turned input on, and a single frame is enough for the running
        // conversation to turn it off again.
        level.World.Step();
        Assert.False(movement.inputEnabled);

        level.PressNext();
        Assert.True(movement.inputEnabled);
    }

    [Fact]
    public void A_press_held_through_the_end_of_a_conversation_never_launches_and_the_next_drag_does()
    {
        using var level = new DialogLevel(Floor);
        var movement = level.World.Movement;
        var input = level.Runtime.Input;
        int jumps = 0;
        movement.OnJump.Subscribe(() => jumps++);
        level.World.Run(1f);
        Assert.True(movement.grounded);

        // A drag is under way when the conversation starts, and the finger stays down until after its end.
        input.SetPointer(true, new Vector2(640, 400));
        level.World.Step();
        input.MovePointer(new Vector2(560, 340));
        level.World.Step();
        level.Manager.StartConversation(level.Make("held", false, "Wait."));
        level.World.Step(5);
        // The conversation has one line, so this key ends it while the pointer is still down.
        level.PressKey(Key.Enter);
        Assert.Equal("end", level.Events[^1]);
        // Pulls further after the end, so that a drag which had survived the conversation would
        // launch on release.
        input.MovePointer(new Vector2(500, 300));
        level.World.Step(5);
        input.SetPointer(false, new Vector2(500, 300));
        level.World.Step(5);
        Assert.Equal(0, jumps);

        // Repeats the first drag with a fresh press. Exactly one jump shows that only the held
        // press was ignored and that input works again.
        input.SetPointer(true, new Vector2(640, 400));
        level.World.Step();
        input.MovePointer(new Vector2(560, 340));
        level.World.Step();
        input.SetPointer(false, new Vector2(560, 340));
        level.World.Step();
        Assert.Equal(1, jumps);
    }
}
