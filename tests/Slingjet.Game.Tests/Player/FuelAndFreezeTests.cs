/*
 * Covers the velocity boosts of the two fuels, the life of a fuel object from pick-up to return,
 * and the freeze that lowers the time scale. Boosts are applied directly to a bare body and read
 * back with no frame in between. The pick-up and freeze tests step frames of 1/60 s, and those
 * frames count real time, so a lowered time scale does not shorten the waits. Each test has its
 * own PlayerRoom, whose freeze manager starts with a frozen scale of 0.05.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Objects;

namespace Slingjet.Game.Tests.Player;

public class FuelAndFreezeTests
{
    /// <summary>
    /// The body has no gravity and no collider and sits away from the player, so the boost under
    /// test is what changes its velocity.
    /// </summary>
    private static RigidBody FreeBody(PlayerRoom room, float mass, Vector2 velocity)
    {
        var go = new GameObject("Body", room.Runtime);
        go.Transform.Position = new Vector3(-10f, 10f, 0f);
        var body = go.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.GravityScale = 0f;
        });
        body.Velocity = velocity;
        return body;
    }

    [Theory]
    [InlineData(1f, 4f, -6f, 2f, -1f)]   // halved to (2, -3), then 2 ÷ 1 up
    [InlineData(2f, 4f, -6f, 2f, -2f)]   // the same push on a heavier body: 2 ÷ 2 up
    [InlineData(1f, 0f, 0f, 0f, 2f)]
    public void Default_fuel_halves_the_velocity_and_pushes_up(float mass, float vx, float vy, float ex, float ey)
    {
        using var room = new PlayerRoom();
        var body = FreeBody(room, mass, new Vector2(vx, vy));
        new DefaultFuel().AddForceBoost(body);
        Assert.Equal(ex, body.Velocity.X, 4);
        Assert.Equal(ey, body.Velocity.Y, 4);
    }

    /// <summary>
    /// The old direction is reversed and scaled until |x| + |y| is 20: (3, -1) sums to 4, so the
    /// factor is 20 ÷ 4 = 5 and the result is (-15, 5). A zero velocity has a zero sum and must not
    /// reach that division, which would give NaN.
    /// </summary>
    [Theory]
    [InlineData(3f, -1f, -15f, 5f)]
    [InlineData(0f, -8f, 0f, 20f)]
    [InlineData(6f, 0f, -20f, 0f)]
    [InlineData(-2f, 2f, 10f, -10f)]
    [InlineData(0f, 0f, 0f, 0f)] // at rest there is no way back: the body keeps a valid (zero) velocity
    public void Exploding_fuel_throws_the_body_back_with_a_fixed_sum_of_speeds(float vx, float vy, float ex, float ey)
    {
        using var room = new PlayerRoom();
        var body = FreeBody(room, 1f, new Vector2(vx, vy));
        new ExplodingFuel().AddForceBoost(body);
        Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.Velocity.Y));
        Assert.Equal(ex, body.Velocity.X, 4);
        Assert.Equal(ey, body.Velocity.Y, 4);
    }

    [Fact]
    public void Touching_fuel_grants_the_fuel_jump_hides_the_fuel_and_brings_it_back()
    {
        using var room = new PlayerRoom();
        var fuelObject = room.Runtime.Instantiate(FuelTemplate.Default, new Vector3(0f, 3f, 0f));
        var fuel = fuelObject.GetComponent<Fuel>()!;
        var collider = fuelObject.GetComponent<Collider>()!;
        var sprite = fuelObject.GetComponent<SpriteRenderer>()!;
        var picked = new List<string>();
        // The time scale is recorded inside the callback, because reading it after the frames have
        // run could not show whether the freeze came before or after the subscribers.
        fuel.OnPickUp.Subscribe(() => picked.Add(room.Runtime.Time.TimeScale.ToString()));

        room.Pull(new Vector2(0f, -150f)); // straight up into the fuel
        room.Release();
        room.Run(20);
        Assert.Single(picked);
        Assert.Equal("1", picked[0]); // subscribers run before the freeze
        Assert.True(room.Movement.slowMotionJumpAvailable);
        Assert.False(collider.Enabled);
        Assert.Equal(0f, sprite.Color.A);

        // Long enough for the 2 s absence, the 0.5 s fade and the time the freeze adds.
        room.RunSeconds(3f);
        Assert.True(collider.Enabled);
        Assert.True(sprite.Color.A > 0.5f);
    }

    [Fact]
    public void Fuel_picked_up_again_while_fading_in_drops_out_of_sight_at_once()
    {
        using var room = new PlayerRoom();
        // At x = 10 the fuel is out of the standing player's reach, so the two direct PickUp calls
        // are the only pick-ups.
        var fuelObject = room.Runtime.Instantiate(FuelTemplate.Default, new Vector3(10f, 3f, 0f));
        var fuel = fuelObject.GetComponent<Fuel>()!;
        var sprite = fuelObject.GetComponent<SpriteRenderer>()!;
        room.Run(1);
        fuel.PickUp(room.Body);
        room.RunSeconds(2.4f); // back after 2 s (a little more with the freeze), fading in over 0.5 s
        Assert.True(fuelObject.GetComponent<Collider>()!.Enabled);
        // The collider is back before the fade has finished, which is what makes a second pick-up
        // in mid-fade possible.
        Assert.InRange(sprite.Color.A, 0.05f, 0.95f);

        fuel.PickUp(room.Body);
        Assert.Equal(0f, sprite.Color.A);
        room.Run(5); // the earlier fade was stopped, not left running
        Assert.Equal(0f, sprite.Color.A);
        Assert.False(fuelObject.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Fuel_touched_while_a_fuel_jump_is_held_stays_untouched()
    {
        using var room = new PlayerRoom();
        // The jump must be held before a frame runs with the fuel in place: the fuel appears at
        // the player's own position and is touched straight away.
        room.Movement.SetSlowMotionJumpAvailable(true);
        var fuelObject = room.Runtime.Instantiate(FuelTemplate.Exploding, new Vector3(0f, 0.6f, 0f));
        int pickups = 0;
        fuelObject.GetComponent<Fuel>()!.OnPickUp.Subscribe(() => pickups++);
        room.Run(5);
        Assert.Equal(0, pickups);
        Assert.True(fuelObject.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1f, room.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_freeze_holds_for_its_real_time_ignores_overlapping_requests_and_ends_at_scale_one()
    {
        using var room = new PlayerRoom();
        var freeze = room.Freeze;
        freeze.Freeze(0.2f);
        Assert.Equal(0.05f, room.Runtime.Time.TimeScale);
        room.RunSeconds(0.1f);
        // Were this request accepted, the freeze would last well past the check below. It is
        // dropped, so the first one ends on its own schedule: 0.1 + 0.12 = 0.22 s, just over 0.2
        // s. The scale of 0 set next proves that the countdown uses real time, and that the end
        // writes 1 and does not keep the value it finds.
        freeze.Freeze(1f);
        room.Runtime.Time.TimeScale = 0f; // a pause during the freeze
        room.RunSeconds(0.12f);
        Assert.False(freeze.freezing);
        Assert.Equal(1f, room.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_frozen_scale_of_zero_stops_scaled_time_for_the_freeze()
    {
        using var room = new PlayerRoom();
        room.Freeze.frozenTimeScale = 0f;
        float before = room.Runtime.Time.Time;
        room.Freeze.Freeze(0.2f);
        // 0.15 s is still inside the 0.2 s freeze; the further 0.1 s below passes its end, and
        // scaled time moves again.
        room.RunSeconds(0.15f);
        Assert.Equal(before, room.Runtime.Time.Time);
        room.RunSeconds(0.1f);
        Assert.True(room.Runtime.Time.Time > before);
    }

    [Fact]
    public void Leaving_the_scene_during_a_freeze_puts_the_time_scale_back()
    {
        using var room = new PlayerRoom();
        // Five seconds cannot run out in the single frame below, so the scale of 1 must come from
        // destroying the manager.
        room.Freeze.Freeze(5f);
        room.Runtime.Destroy(room.Freeze.GameObject);
        room.Run(1);
        Assert.Equal(1f, room.Runtime.Time.TimeScale);
    }
}
