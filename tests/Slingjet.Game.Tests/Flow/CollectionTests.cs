/*
 * Checks what happens when the player picks things up: the rising pitch of a streak, the coin
 * counter, the record of main collectables and the cheat label. Level1 loads a running level,
 * Pickup makes a collectable in it, and the tests pass that to Player.Collect directly, so no
 * collision is involved. CollectionStreakManager takes the time between pickups from the runtime's
 * clock, which is why tests run the world between collects.
 */
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;
using Slingjet.Game.UI;
using static Slingjet.Game.Tests.Flow.FlowScenes;

namespace Slingjet.Game.Tests.Flow;

public class CollectionTests
{
    private static FlowWorld Level1()
    {
        var world = new FlowWorld();
        world.Define("L1", Level);
        world.Load(FlowWorld.L1);
        // One frame lets the objects of the new level start before a test uses them.
        world.Step();
        return world;
    }

    /// <summary>
    /// Makes a collectable with the sound source whose pitch the streak raises. The id is stored
    /// only on a main collectable; for a side one it just becomes part of the object's name.
    /// </summary>
    private static T Pickup<T>(FlowWorld world, int id = 0) where T : Collectable, new()
    {
        var go = new GameObject(typeof(T).Name + " " + id, world.Runtime);
        go.AddComponent<AudioSource>();
        go.AddComponent<SpriteRenderer>();
        var collectable = go.AddComponent<T>();
        if (collectable is MainCollectable main) main.id = id;
        return collectable;
    }

    /// <summary>
    /// The rise above the normal pitch of 1, so the first pickup of a streak gives 0.1 and the
    /// second 0.2.
    /// </summary>
    private static float PitchAdded(Collectable c) => c.GetComponent<AudioSource>()!.Pitch - 1f;

    [Fact]
    public void Quick_pickups_climb_in_pitch_and_a_long_gap_starts_the_streak_again()
    {
        using var world = Level1();
        // Seconds since the previous pickup, and whether it is a main collectable (they count in the streak too).
        var pickups = new (float Gap, bool Main, float Expected)[]
        {
            (0f, false, 0.1f), (0.5f, false, 0.2f), (0.5f, true, 0.3f), (0.5f, false, 0.4f), (1.5f, false, 0.1f),
        };
        int id = 0;
        foreach (var (gap, main, expected) in pickups)
        {
            // The pitch goes up by 0.1 per pickup while the gaps are half a second, and the main
            // collectable in third place carries the streak on to 0.3. The gap of 1.5 seconds is
            // over the limit, so the last pickup is back at 0.1.
            world.Run(gap);
            Collectable c = main ? Pickup<MainCollectable>(world, ++id) : Pickup<SideCollectable>(world);
            world.Player.Collect(c);
            Assert.Equal(expected, PitchAdded(c), 3);
        }
    }

    public static TheoryData<float, float> GapsAtTheLimit => new()
    {
        // how much the allowed gap falls short of the measured one, pitch added to the second pickup
        { 0f, 0.2f },      // a gap of exactly the limit keeps the streak
        { 1e-3f, 0.1f },   // just over it starts again
    };

    [Theory]
    [MemberData(nameof(GapsAtTheLimit))]
    public void A_gap_of_exactly_the_limit_keeps_the_streak(float shortBy, float expected)
    {
        using var world = Level1();
        var streak = world.Runtime.FindFirst<CollectionStreakManager>()!;
        world.Player.Collect(Pickup<SideCollectable>(world));
        world.Run(1f);
        // The limit becomes the very gap the next pickup measures, free of clock rounding.
        streak.intervalToStreakEnd = world.Runtime.Time.Time - streak.lastPickUpTime - shortBy;

        // No frame may run between setting the limit and this collect, or the clock would move on.
        // With shortBy 0 the gap equals the limit and the pitch rises by 0.2; with 0.001 the gap
        // is that much too long and the rise is 0.1 again.
        var second = Pickup<SideCollectable>(world);
        world.Player.Collect(second);

        Assert.Equal(expected, PitchAdded(second), 3);
    }

    [Fact]
    public void The_streak_stops_listening_when_the_level_ends()
    {
        using var world = Level1();
        world.Runtime.FindFirst<CollectionStreakManager>()!.EndLevel();

        var coin = Pickup<SideCollectable>(world);
        world.Player.Collect(coin);

        // Nothing at all is added, not even the 0.1 that starts a streak, so the pickup no longer
        // reaches the streak manager.
        Assert.Equal(0f, PitchAdded(coin), 3);
    }

    [Fact]
    public void Coins_are_announced_before_they_are_counted_and_the_counter_shows_the_running_total()
    {
        using var world = Level1();
        var player = world.Player;
        var label = world.Runtime.FindFirst<CoinUI>()!.coinCounterText!;
        Assert.Equal("0", label.Text);
        var seen = new List<(int SideBefore, int Increased)>();
        // Marks that no announcement has come yet. If the count were raised first, this value
        // would show up in the list.
        int sideWhenAnnounced = -1;
        // Records the count as it stands during the announcement. For the first coin that is 0,
        // and the increase that follows reports 1, which gives the pair (0, 1).
        player.OnCollectCoin.Subscribe(_ => sideWhenAnnounced = player.GetSidePickups());
        player.OnSideCollectableIncreased.Subscribe(n => seen.Add((sideWhenAnnounced, n)));

        for (int i = 0; i < 3; i++) player.Collect(Pickup<SideCollectable>(world));

        Assert.Equal(new[] { (0, 1), (1, 2), (2, 3) }, seen);
        Assert.Equal("3", label.Text);
        Assert.Equal(3, player.GetSidePickups());
    }

    [Fact]
    public void A_main_collectable_taken_in_an_earlier_visit_counts_but_is_not_listed_again()
    {
        using var world = Level1();
        var player = world.Player;
        var fresh = Pickup<MainCollectable>(world, 1);
        var before = Pickup<MainCollectable>(world, 2);
        // Set before the player collects it, which is how a collectable from an earlier visit
        // differs from a fresh one.
        before.SetCollected(true);
        int sideEvents = 0;
        player.OnSideCollectableIncreased.Subscribe(_ => sideEvents++);

        player.Collect(fresh);
        player.Collect(before);

        Assert.Equal(2, player.GetMainPickups());
        // Both add to the total of 2, but only id 1 is listed, so the list holds just what this
        // visit has added.
        Assert.Equal(new[] { 1 }, player.GetMinifiedMainCollectables().Select(m => m.id));
        Assert.Equal(0, player.GetSidePickups());
        Assert.Equal(0, sideEvents);
    }

    [Fact]
    public void The_cheat_label_shows_god_mode_while_it_is_on()
    {
        using var world = Level1();
        var label = world.Runtime.FindWithTag(Tags.CheatText)!.GetComponent<UiText>()!;

        world.Player.SetGodMode(true);
        Assert.Equal("God mode", label.Text);
        world.Player.SetGodMode(false);
        // Turning the cheat off must empty the label again, not leave the old text standing.
        Assert.Equal("", label.Text);
    }
}
