/*
 * Checks how stars and coins react to being touched and how stars taken on an earlier visit look.
 * Level loads the shared scene with three stars and a coin, after writing the given star ids into
 * L1's record. The tests then move the player, or a probe that is not the player, onto a pickup
 * and read the player's counts, the pickup's collider and whether its object is still active.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;
using static Slingjet.Game.Tests.World.WorldScenes;

namespace Slingjet.Game.Tests.World;

public class CollectableTests
{
    private static readonly Vector3 StarAt = new(-8, 1, 0), CoinAt = new(-12, 1, 0);

    private static void Pickups(GameRuntime runtime)
    {
        for (int id = 1; id <= 3; id++)
        {
            // Stars 2 and 3 hang 10 and 20 units above the first, so a player sent to StarAt meets
            // star 1 alone.
            var go = Area(runtime, "Star " + id, StarAt + new Vector3(0, 10 * (id - 1), 0), new Vector2(0.8f, 0.8f), "Collectable");
            MainCollectableTemplate.Dress(go, id, 0.2f);
        }
        CoinTemplate.Dress(Area(runtime, "Coin", CoinAt, new Vector2(0.5f, 0.5f), "Collectable"));
    }

    private static FlowWorld Level(params int[] savedIds) => Load(Pickups, beforeLoad: w =>
    {
        // The record must be filled before the scene loads for the stars to start faded. They are
        // matched by id: the saved name fits none of them.
        foreach (var id in savedIds) w.Progress.GetLevel("L1")!.mainCollectables.Add(new MinifiedMainCollectable { id = id, name = "elsewhere" });
    });

    /// <summary>
    /// Inactive objects are searched too, because a collected star turns its own object off. Single
    /// also fails on a missing or doubled id.
    /// </summary>
    private static MainCollectable Star(FlowWorld world, int id) =>
        world.Runtime.FindAll<MainCollectable>(includeInactive: true).Single(c => c.GetId() == id);

    private static float Alpha(Collectable c) => c.GetComponent<SpriteRenderer>()!.Color.A;

    [Fact]
    public void Stars_saved_in_an_earlier_visit_start_faded_and_the_others_normal()
    {
        using var world = Level(2, 3);
        world.Step();

        Assert.Equal((false, 1f), (Star(world, 1).HasBeenCollectedBefore(), Alpha(Star(world, 1))));
        Assert.Equal((true, 0.2f), (Star(world, 2).HasBeenCollectedBefore(), Alpha(Star(world, 2))));
        Assert.Equal((true, 0.2f), (Star(world, 3).HasBeenCollectedBefore(), Alpha(Star(world, 3))));
    }

    [Fact]
    public void Touching_a_pickup_collects_it_once_and_it_turns_off_when_its_animation_has_played()
    {
        using var world = Level();
        var star = Star(world, 1);

        // In, out and in again: the second entry must add nothing, since the first one disabled
        // the star's collider.
        MovePlayer(world, StarAt);
        MovePlayer(world, Start);
        MovePlayer(world, StarAt);

        Assert.Equal(1, world.Player.GetMainPickups());
        Assert.False(star.ownCollider!.Enabled);
        // Counting is immediate but the object stays active for its animation, which half a second
        // covers.
        Assert.True(star.GameObject.ActiveSelf);
        world.Run(0.5f);
        Assert.False(star.GameObject.ActiveSelf);
        Assert.True(star.HasBeenCollectedBefore());

        MovePlayer(world, CoinAt);
        Assert.Equal(1, world.Player.GetSidePickups());
    }

    [Fact]
    public void A_collider_off_the_body_layer_collects_nothing()
    {
        using var world = Level();
        var probe = new GameObject("Probe", world.Runtime);
        probe.Transform.Position = new Vector3(CoinAt.X, CoinAt.Y + 5, 0);
        // Without gravity the probe hangs 5 units above the coin until it is moved.
        probe.AddComponent<RigidBody>(b => b.GravityScale = 0f);
        probe.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
        // One step outside the coin first, so the move below is a real entry and the zero count is
        // not just a missed contact.
        RunSteps(world, 1);

        probe.Transform.Position = CoinAt;
        RunSteps(world, 2);

        Assert.Equal(0, world.Player.GetSidePickups());
        Assert.True(world.Runtime.FindFirst<SideCollectable>()!.ownCollider!.Enabled);
    }
}
