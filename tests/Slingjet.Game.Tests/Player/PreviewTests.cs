/*
 * Checks what is shown while aiming: the fill that grows with launch strength, its colour and
 * direction, and the marker at the press point that lights up when the pointer is near enough to
 * cancel. Tests pull through a PlayerRoom, one frame per step, then read the active objects from
 * TrajectoryPrediction. Launch speed is the pull in pixels divided by 20, capped at the room's 20,
 * and points opposite to the pull. The objects are hidden at release and reused at the next aim,
 * so state left over from one aim could show in the next.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

public class PreviewTests
{
    /// <summary>Fill width is the launch speed × 0.05 with the default dash time; the cap is 20.</summary>
    [Theory]
    [InlineData(100f, 99, 199, 77)]   // speed 5: width 0.25
    [InlineData(200f, 99, 199, 77)]   // speed 10: width 0.5, the last green
    [InlineData(240f, 247, 118, 34)]  // speed 12: width 0.6
    [InlineData(300f, 247, 118, 34)]  // speed 15: width 0.75, the last orange
    [InlineData(2000f, 228, 59, 68)]  // capped at 20: width 1
    public void The_fill_colour_grows_from_green_through_orange_to_red(float pull, byte r, byte g, byte b)
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(-pull, 0f));
        var indicator = room.Trajectory.activeIndicator!;
        Assert.Equal(Color.FromBytes(r, g, b, 200), indicator.fillSpriteRenderer!.Color);
        // The factor 0.05 is 1 / 20, so the fill is full at the cap. Min applies that cap: a pull
        // of 2000 would give speed 100 but counts as 20.
        Assert.Equal(MathF.Min(pull / 20f, 20f) * 0.05f, indicator.fillSpriteRenderer.Transform.LocalScale.X, 4);
        // The reach is fixed by the cap: 20 × 0.2 × 0.5.
        Assert.Equal(2f, indicator.fillSpriteRenderer.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_value_that_is_no_number_shows_red()
    {
        using var room = new PlayerRoom();
        // Speed 10 leaves the fill green, so the red below can only come from the SetColor call.
        // Ordered comparisons with NaN are false, so a value that meets no limit has to end up
        // red.
        room.Pull(new Vector2(-200f, 0f));
        var indicator = room.Trajectory.activeIndicator!;
        indicator.SetColor(float.NaN);
        Assert.Equal(indicator.red, indicator.fillSpriteRenderer!.Color);
    }

    [Theory]
    [InlineData(-200f, 0f, 0f)]   // pull left, aim right
    [InlineData(0f, -200f, 90f)]  // pull down, aim up
    [InlineData(200f, 0f, 180f)]  // pull right, aim left
    public void The_indicator_turns_to_the_aim(float dx, float dy, float rotation)
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(dx, dy));
        Assert.Equal(rotation, room.Trajectory.activeIndicators!.Transform.Rotation, 3);
        // Only the pull to the right, which aims left, turns the player; aiming straight up (dx =
        // 0) leaves it facing right.
        Assert.Equal(dx > 0, room.Movement.facingLeft);
    }

    [Fact]
    public void The_cancel_marker_stays_at_the_press_point_and_lights_up_under_the_pointer()
    {
        using var room = new PlayerRoom();
        // Off the screen centre, which the fixed camera maps to the world origin. The marker
        // belongs at (200 / 72, 100 / 72), about (2.78, 1.39), so one left at the origin would
        // fail.
        var press = PlayerRoom.Centre + new Vector2(200f, 100f);
        room.Press(press);
        room.MoveTo(press + new Vector2(-200f, 0f));
        var marker = room.Trajectory.activeMouseIndicator!;
        var pressWorld = room.Runtime.MainCamera!.ScreenToWorldPoint(new Vector3(press, 0f));
        Assert.Equal(pressWorld.X, marker.Transform.Position.X, 3);
        Assert.Equal(pressWorld.Y, marker.Transform.Position.Y, 3);
        room.Run(1);
        // The unlit colour, which must return once the pointer leaves the cancel range.
        var authored = marker.spriteRenderer!.Color;
        Assert.False(marker.cancelActive);

        // 10 pixels from the press point is within the cancel range; the 200 pixels used before
        // and after are outside it.
        room.MoveTo(press + new Vector2(10f, 0f));
        room.Run(1);
        Assert.True(marker.cancelActive);
        Assert.Equal(marker.cancelColor, marker.spriteRenderer.Color);

        room.MoveTo(press + new Vector2(-200f, 0f));
        room.Run(1);
        Assert.False(marker.cancelActive);
        Assert.Equal(authored, marker.spriteRenderer.Color);
    }

    [Fact]
    public void Removing_nothing_is_harmless_and_the_next_aim_shows_the_same_pair_again_at_the_new_press()
    {
        using var room = new PlayerRoom();
        room.Trajectory.RemoveIndicators();
        // An update with zero vectors outside an aim must not bring up a pair either.
        room.Trajectory.UpdateTrajectory(Vector2.Zero, Vector2.Zero, 0f, 0.2f, 1f, new Vector2(20f, 0f));
        Assert.Null(room.Trajectory.activeIndicators);

        room.Pull(new Vector2(-200f, 0f));
        var first = room.Trajectory.activeIndicators!;
        var firstMarker = room.Trajectory.activeMouseIndicator!;
        room.Release();
        // The locals still refer to the old pair, which shows that it is hidden and kept rather
        // than thrown away.
        Assert.False(first.ActiveInHierarchy);
        Assert.False(firstMarker.GameObject.ActiveInHierarchy);
        // Gives the launched player time to land, so that the next press can aim again.
        room.RunSeconds(1.5f);

        var press = PlayerRoom.Centre + new Vector2(-300f, 50f);
        room.Press(press);
        room.MoveTo(press + new Vector2(-200f, 0f));
        Assert.Same(first, room.Trajectory.activeIndicators);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(firstMarker, room.Trajectory.activeMouseIndicator);
        Assert.True(firstMarker.GameObject.ActiveInHierarchy);
        // The new press is at x = 340, so the marker belongs at (340 − 640) / 72, about −4.17: the
        // reused object has to be moved as well as shown.
        var pressWorld = room.Runtime.MainCamera!.ScreenToWorldPoint(new Vector3(press, 0f));
        Assert.Equal(pressWorld.X, room.Trajectory.activeMouseIndicator!.Transform.Position.X, 3);
    }

    [Fact]
    public void A_marker_let_go_while_lit_comes_back_unlit_at_the_next_aim()
    {
        using var room = new PlayerRoom();
        var press = PlayerRoom.Centre + new Vector2(200f, 100f);
        room.Press(press);
        room.MoveTo(press + new Vector2(-200f, 0f));
        room.Run(1);
        var marker = room.Trajectory.activeMouseIndicator!;
        var authored = marker.spriteRenderer!.Color;
        // Back into the cancel range, so the release below lets go of a lit marker.
        room.MoveTo(press + new Vector2(10f, 0f));
        room.Run(1);
        Assert.True(marker.cancelActive);
        room.Release();
        room.Run(1);

        var next = PlayerRoom.Centre + new Vector2(-300f, 50f);
        room.Press(next);
        room.MoveTo(next + new Vector2(-200f, 0f));
        Assert.Same(marker, room.Trajectory.activeMouseIndicator);
        // No extra frame runs after the move here, so the reused marker must already have dropped
        // its lit state and colour when the new aim shows it.
        Assert.False(marker.cancelActive);
        Assert.Equal(authored, marker.spriteRenderer.Color);
    }
}
