/*
 * Checks when gravity acts on the player and when the player counts as grounded, using the real
 * player template in a PlayerRoom. Two holds act on gravity: RemoveGravityTemporarily starts a
 * dash hold that runs out by itself after 0.2 s, and RemoveGravity lasts until RestoreGravity.
 * Tests call Movement directly or script the pointer, then read Body. Time passes only through the
 * room's helpers, so calls made back to back fall in the same instant.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Tests.Player;

public class GravityTests
{
    /// <summary>Gravity is off while either a dash runs or another component holds it off.</summary>
    [Theory]
    [InlineData(false, false, PlayerTemplate.GravityScale)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, true, 0f)]
    public void Gravity_scale_follows_the_two_flags(bool dash, bool heldOff, float expected)
    {
        using var room = new PlayerRoom();
        // No frame runs between these calls and the assert, so the dash cannot run out first.
        if (heldOff) room.Movement.RemoveGravity();
        if (dash) room.Movement.RemoveGravityTemporarily();
        Assert.Equal(expected, room.Body.GravityScale);
    }

    [Fact]
    public void Restoring_during_a_dash_waits_for_the_dash_to_end()
    {
        using var room = new PlayerRoom();
        room.Movement.RemoveGravity();
        room.Movement.RemoveGravityTemporarily();
        // The dash still holds gravity here, so this lifts only the other hold; the 15 frames
        // below (0.25 s) outlast the dash.
        room.Movement.RestoreGravity();
        Assert.Equal(0f, room.Body.GravityScale);
        room.RunSeconds(0.25f);
        Assert.Equal(PlayerTemplate.GravityScale, room.Body.GravityScale);
    }

    [Fact]
    public void A_dash_ending_while_gravity_is_held_off_leaves_it_off()
    {
        using var room = new PlayerRoom();
        room.Movement.RemoveGravityTemporarily();
        room.Movement.RemoveGravity();
        room.RunSeconds(0.25f);
        Assert.Equal(0f, room.Body.GravityScale);
        // The dash flag has cleared, so the zero scale above comes from the other hold alone.
        Assert.False(room.Movement.gravityTemporarilyOff);
        room.Movement.RestoreGravity();
        Assert.Equal(PlayerTemplate.GravityScale, room.Body.GravityScale);
    }

    [Fact]
    public void Overlapping_dashes_restore_gravity_when_the_first_one_ends()
    {
        using var room = new PlayerRoom();
        room.Movement.RemoveGravityTemporarily();
        room.RunSeconds(0.1f);
        room.Movement.RemoveGravityTemporarily();
        // 8 frames, so about 0.23 s since the first call but only 0.13 s since the second: the
        // second call does not extend the hold.
        room.RunSeconds(0.12f);
        Assert.Equal(PlayerTemplate.GravityScale, room.Body.GravityScale);
    }

    [Fact]
    public void A_long_pull_shortens_the_dash_by_time_diff()
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(-4000f, -4000f));
        room.Release();
        // Release ran one frame and this runs nine, about 0.167 s in all: past the shortened dash
        // but short of the full 0.2 s, so an unshortened dash would fail.
        room.RunSeconds(0.15f); // 0.2 × 0.707 = 0.141 s
        Assert.Equal(PlayerTemplate.GravityScale, room.Body.GravityScale);
        Assert.Equal(1f, room.Movement.timeDiff);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]  // on the layer only
    [InlineData(false, true, false)]  // tagged only
    public void Safe_ground_needs_both_the_layer_and_the_tag(bool onLayer, bool tagged, bool grounded)
    {
        using var room = new PlayerRoom(groundTagged: tagged, groundOnLayer: onLayer);
        Assert.Equal(grounded, room.Movement.IsGrounded());
    }

    [Fact]
    public void A_rising_player_is_never_grounded()
    {
        using var room = new PlayerRoom();
        room.Movement.RemoveGravity();
        // No frame runs after this, so the player has not moved and the answer turns on the upward
        // velocity alone.
        room.Body.Velocity = new Vector2(0f, 0.5f);
        Assert.False(room.Movement.IsGrounded());
        room.Body.Velocity = Vector2.Zero;
        Assert.True(room.Movement.IsGrounded());
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 4f)]
    public void Landing_feet_first_on_safe_ground_stops_the_player_dead(bool tagged, float speedLeft)
    {
        using var room = new PlayerRoom(ground: false, start: new Vector3(0f, 3f, 0f));
        // Frictionless, so only the landing stop can take the sideways speed away.
        var ground = room.AddGround(new Vector2(0f, -1f), new Vector2(40f, 2f), tagged);
        ground.GetComponent<BoxCollider>()!.Friction = 0f;
        // Replaces the speed gathered while falling through the constructor's 20 frames without
        // ground.
        room.Body.Velocity = new Vector2(4f, 0f);
        room.RunSeconds(0.6f);
        // Standing height is about 0.5, so this proves the landing took place before the sideways
        // speed is judged.
        Assert.True(room.Player.Transform.Position.Y < 0.6f);
        Assert.Equal(speedLeft, room.Body.Velocity.X, 3);
    }
}
