/*
 * Exercises how a level behaves around the jetpack pickup: whether jumps are enabled, whether the
 * jetpack object is active and which tutorial hand is visible. Room builds a PlayerRoom whose
 * setup callback adds a progression manager with a chosen record, an optional pickup and two hand
 * objects. The tests then drive the player with Tap, Launch and WalkIntoPickup, and read the
 * outcome from room.Events, the movement flags and the manager. A jump needs ground under the
 * player, so after touching the pickup the tests put the player back at x = 0 and run some frames
 * before launching.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Player;

namespace Slingjet.Game.Tests.Objects;

public class JetpackPickupTests
{
    /// <summary>
    /// Height 0.6 is the same one the tests use to stand the player at x = 0, so a player moved
    /// here overlaps the trigger centre to centre.
    /// </summary>
    private static readonly Vector2 PickupSpot = new(6f, 0.6f);

    /// <summary>A room with a progression manager (its record as given), a jetpack pickup and the two hands.</summary>
    private static PlayerRoom Room(bool pickedUp = false, bool tutorialShown = false, bool withPickup = true, float fadeTimer = 1f)
    {
        return new PlayerRoom(setUp: rt =>
        {
            // The manager comes first and its record is filled in at once, so the pickup and hands
            // added below have it to read when they start.
            var manager = new GameObject("ProgressionManager", rt).AddComponent<ProgressionManager>();
            manager.progression.pickedUpJetpack = pickedUp;
            if (tutorialShown) manager.SetDisplayedTutorial();
            if (withPickup) ObjectKit.Trigger(rt, "Jetpack", PickupSpot).AddComponent<JetpackPickup>();
            var hand = new GameObject("Hand", rt);
            hand.AddComponent<SpriteRenderer>();
            hand.AddComponent<TutorialHand>(h => h.fadeTimer = fadeTimer);
            var touch = new GameObject("TouchHand", rt);
            touch.AddComponent<SpriteRenderer>();
            touch.AddComponent<TouchTutorialHand>();
        });
    }

    private static void Tap(PlayerRoom room, Vector2 at)
    {
        // No frames are run between press and release, which keeps the hold within the tap time
        // and makes it a hop. The 40 frames afterwards, about two thirds of a second, let the hop
        // play out before the next input.
        room.Press(at);
        room.Release();
        room.Run(40);
    }

    private static void Launch(PlayerRoom room)
    {
        // The pull is about 209 px long, well outside the 72 px cancel radius. Launch velocity is
        // the reversed pull divided by 20, so this gives (3, 10): up and slightly right.
        room.Pull(new Vector2(-60f, -200f));
        room.Release();
    }

    private static void WalkIntoPickup(PlayerRoom room)
    {
        // The player is placed, not walked. The frames after it are needed for the trigger contact
        // to be noticed.
        room.Player.Transform.Position = new Vector3(PickupSpot, 0f);
        room.Run(3);
    }

    private static GameObject? Find(PlayerRoom room, string name) => room.Runtime.FindByName(name);

    [Fact]
    public void Until_the_pickup_is_taken_the_player_can_only_hop_then_jumps_come_with_the_jetpack()
    {
        using var room = Room();
        Assert.True(room.Movement.jumpDisabled);
        Assert.False(room.Jetpack.GameObject.ActiveSelf);

        Launch(room);
        Assert.DoesNotContain("OnJump", room.Events);
        Tap(room, PlayerRoom.Centre + new Vector2(100f, 0f));
        Assert.Contains("OnHop", room.Events);

        // Fetched before the contact because the object is gone afterwards; the kept reference is
        // what Exists() is asked about.
        var pickup = room.Runtime.FindFirst<JetpackPickup>()!;
        WalkIntoPickup(room);
        Assert.False(pickup.Exists());
        Assert.False(room.Movement.jumpDisabled);
        Assert.True(room.Jetpack.GameObject.ActiveSelf);
        Assert.True(ProgressionManager.Instance(room.Runtime)!.GetPickedUpJetpack());
        // Back on open floor with time to settle, then the event list is emptied, so an OnJump
        // found below can come only from the launch that follows.
        room.Player.Transform.Position = new Vector3(0f, 0.6f, 0f);
        room.Run(20);
        room.Events.Clear();
        Launch(room);
        Assert.Contains("OnJump", room.Events);
    }

    [Fact]
    public void A_pickup_taken_in_an_earlier_visit_is_hidden_and_jumps_are_on()
    {
        using var room = Room(pickedUp: true);
        Assert.False(room.Movement.jumpDisabled);
        // The pickup is switched off, not destroyed, so the lookup has to include inactive
        // objects.
        Assert.False(room.Runtime.FindFirst<JetpackPickup>(includeInactive: true)!.GameObject.ActiveSelf);
        Launch(room);
        Assert.Contains("OnJump", room.Events);
    }

    [Fact]
    public void A_scene_without_pickup_starts_with_jumps_on_whatever_the_record_says()
    {
        // The record still says the jetpack was not picked up, yet with no pickup in the scene
        // jumps are on from the start.
        using var room = Room(withPickup: false);
        Assert.False(room.Movement.jumpDisabled);
        Assert.True(room.Jetpack.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hands_teach_hop_then_jump_and_the_first_jump_after_the_pickup_records_the_tutorial()
    {
        using var room = Room();
        var hand = Find(room, "Hand")!.GetComponent<SpriteRenderer>()!;
        var touch = Find(room, "TouchHand")!;
        Assert.Equal(0f, hand.Alpha);
        Assert.Equal(1f, touch.GetComponent<SpriteRenderer>()!.Alpha);

        // The first hop fades the touch hand for 2 s; a second hop meanwhile changes nothing.
        Tap(room, PlayerRoom.Centre + new Vector2(100f, 0f));
        Assert.False(touch.GetComponent<TouchTutorialHand>()!.active);
        // Each Tap also runs 40 frames, so by the end of the 2 s below more than 3 s have passed
        // since the first hop, enough for the fade to finish.
        Tap(room, PlayerRoom.Centre + new Vector2(-100f, 0f));
        room.RunSeconds(2f);
        Assert.False(touch.Exists());

        WalkIntoPickup(room);
        // Taking the pickup makes the jump hand opaque, but the tutorial counts as shown only once
        // a jump is made.
        Assert.Equal(1f, hand.Alpha);
        Assert.False(ProgressionManager.Instance(room.Runtime)!.GetDisplayedTutorial());
        room.Player.Transform.Position = new Vector3(0f, 0.6f, 0f);
        room.Run(20);
        Launch(room);
        Assert.True(ProgressionManager.Instance(room.Runtime)!.GetDisplayedTutorial());
        // The record is written at the launch itself, while the hand still needs its 1 s fade; 1.1
        // s leaves a small margin.
        room.RunSeconds(1.1f);
        Assert.False(hand.Exists());
    }

    [Fact]
    public void After_the_tutorial_neither_hand_shows()
    {
        using var room = Room(pickedUp: true, tutorialShown: true);
        Assert.Null(Find(room, "Hand"));
        Assert.Null(Find(room, "TouchHand"));
    }

    [Fact]
    public void Without_an_active_pickup_the_jump_hand_goes_after_its_fade_time_unseen()
    {
        using var room = Room(withPickup: false, fadeTimer: 1f);
        var hand = Find(room, "Hand")!;
        Assert.Equal(0f, hand.GetComponent<SpriteRenderer>()!.Alpha);
        // No pickup means nothing to teach: the transparent hand runs out its 1 s timer and the
        // record stays false because nobody jumped.
        room.RunSeconds(1f);
        Assert.False(hand.Exists());
        Assert.False(ProgressionManager.Instance(room.Runtime)!.GetDisplayedTutorial());
    }

    [Fact]
    public void A_jetpack_taken_in_a_visit_left_before_any_jump_has_its_tutorial_recorded_by_the_next_visits_first_jump()
    {
        using var room = Room(pickedUp: true);
        var hand = Find(room, "Hand")!;
        Assert.Equal(0f, hand.GetComponent<SpriteRenderer>()!.Alpha);
        Assert.False(ProgressionManager.Instance(room.Runtime)!.GetDisplayedTutorial());

        Launch(room);

        Assert.True(ProgressionManager.Instance(room.Runtime)!.GetDisplayedTutorial());
        // One frame is enough here, unlike the path through the pickup, where a visible hand first
        // takes its fade time.
        room.Run(1);
        Assert.False(hand.Exists());
    }
}
