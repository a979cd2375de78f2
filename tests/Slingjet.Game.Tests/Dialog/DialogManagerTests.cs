/*
 * Tests how a conversation runs in a loaded level: its events, the dialog box, the next and skip
 * buttons, and the pause menu and player input around it. DialogLevel builds the level and records
 * the manager's events in order, so most tests start a conversation, press next and compare that
 * list. Events and button state are checked straight after a call, while fades and held keys need
 * frames to run first. Skipping depends on saved progress: a conversation must have been read to
 * its end once, within the same level, before a test can skip it.
 */
using Slingjet.Engine;
using Slingjet.Game.Dialog;

namespace Slingjet.Game.Tests.Dialog;

public class DialogManagerTests
{
    [Fact]
    public void A_conversation_of_n_lines_takes_n_presses_showing_each_line_with_its_speaker()
    {
        using var level = new DialogLevel();
        var conversation = level.Make("three", false, "One.", "Two.", "Three.");

        level.Manager.StartConversation(conversation);

        // The box hears of the start before it gets the first line.
        Assert.Equal(new[] { "start", "line:One." }, level.Events);
        // No frame has run since StartConversation, so the button, text and portrait must be in
        // place by the time the call returns.
        Assert.True(level.NextShown);
        Assert.Equal("One.", level.Box.dialogText!.Text);
        Assert.Equal("Wren", level.Box.speakerTitle!.Text);
        Assert.Same(conversation.Dialogs[0].Speaker.Sprite, level.Box.speakerImage!.Sprite);
        Assert.Equal(1f, level.Box.speakerImage.Color.A);

        level.PressNext();
        Assert.Equal("Tik", level.Box.speakerTitle.Text);
        Assert.Same(conversation.Dialogs[1].Speaker.Sprite, level.Box.speakerImage.Sprite);
        // The second press brings up the third line. Reaching the last line does not end the
        // conversation; that takes one more press.
        level.PressNext();
        Assert.True(level.Manager.IsPlaying);
        Assert.DoesNotContain("end", level.Events);

        level.PressNext();
        Assert.Equal(new[] { "start", "line:One.", "line:Two.", "line:Three.", "end" }, level.Events);
        Assert.False(level.NextShown);
        Assert.False(level.Manager.IsPlaying);
        // The last line stays in the box while it fades out.
        Assert.Equal("Three.", level.Box.dialogText.Text);
    }

    [Fact]
    public void The_box_fades_in_over_its_fade_time_and_out_after_the_end_and_the_pause_menu_is_away_meanwhile()
    {
        using var level = new DialogLevel();
        level.Manager.StartConversation(level.Make("two", false, "A.", "B."));
        // Pause looks among inactive objects too, so the menu can still be found and checked while
        // it is switched off.
        Assert.False(level.Pause.GameObject.ActiveSelf);

        level.World.Run(0.5f);
        Assert.InRange(level.BoxAlpha, 0.1f, 0.99f);
        // Together with the 0.5 s above this makes 1.05 s, just past the end of the fade; the
        // earlier check caught it part-way.
        level.World.Run(0.55f);
        Assert.Equal(1f, level.BoxAlpha);

        // Escape cannot pause while the conversation plays.
        level.PressKey(Key.Escape);
        Assert.False(level.Pause.IsPaused);

        level.PressNext();
        // The second press on a two-line conversation ends it, and the pause menu must be back at
        // once, before the box has faded out.
        level.PressNext();
        Assert.True(level.Pause.GameObject.ActiveSelf);
        level.World.Run(1.05f);
        Assert.Equal(0f, level.BoxAlpha);
    }

    [Fact]
    public void A_tutorial_conversation_after_the_tutorial_was_shown_does_nothing_at_all()
    {
        using var level = new DialogLevel();
        // Set before the start, since the manager has to find the tutorial already marked as
        // shown. The empty event list below means that not even "start" is raised.
        level.World.Progress.SetDisplayedTutorial();

        level.Manager.StartConversation(level.Make("tutorial", true, "Tap to hop."));
        level.World.Step(5);

        Assert.Empty(level.Events);
        Assert.False(level.NextShown);
        Assert.True(level.World.Movement.inputEnabled);
        Assert.True(level.Pause.GameObject.ActiveSelf);
        Assert.Equal(0f, level.BoxAlpha);
    }

    [Fact]
    public void A_conversation_started_mid_way_through_another_drops_the_rest_and_ends_once()
    {
        using var level = new DialogLevel();
        level.Manager.StartConversation(level.Make("first", false, "a1", "a2", "a3"));
        level.PressNext();

        // The first conversation is showing a2 here. Replacing it raises a second "start" but no
        // "end" for the first, and a3 never appears.
        level.Manager.StartConversation(level.Make("second", false, "b1", "b2"));
        level.PressNext();
        level.PressNext();
        level.World.Step();

        Assert.Equal(new[] { "start", "line:a1", "line:a2", "start", "line:b1", "line:b2", "end" }, level.Events);
        Assert.False(level.NextShown);
        Assert.True(level.World.Movement.inputEnabled);
    }

    [Fact]
    public void A_conversation_without_lines_starts_and_ends_in_one_call_and_the_box_never_shows()
    {
        using var level = new DialogLevel();

        level.Manager.StartConversation(level.Make("empty", false));

        Assert.Equal(new[] { "start", "end" }, level.Events);
        Assert.False(level.NextShown);
        // The fade-in is stopped by the fade-out, so not one frame shows the box.
        for (int i = 0; i < 80; i++)
        {
            level.World.Step();
            Assert.Equal(0f, level.BoxAlpha);
        }
        Assert.True(level.World.Movement.inputEnabled);
        Assert.True(level.Pause.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_next_button_is_hidden_from_the_first_frame_so_no_press_ends_a_conversation_that_never_began()
    {
        using var level = new DialogLevel();
        Assert.False(level.NextShown);
        // The listener is attached: a conversation's presses reach the manager.
        Assert.NotNull(level.Manager.button);

        // Click is called directly, so it reaches the button even while it is hidden; the manager
        // must ignore it when nothing is playing.
        level.PressNext();
        level.PressKey(Key.Space);
        level.PressKey(Key.Enter);

        Assert.Empty(level.Events);
        Assert.True(level.Pause.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Asks for the state in the hierarchy, so a skip button under a hidden parent counts as not
    /// shown.
    /// </summary>
    private static bool SkipShown(DialogLevel level) =>
        level.Box.dialogGroup!.GameObject.Transform.Find(DialogUIManager.SkipButtonName)!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Keeps the key down for the given number of frames, then runs one more so that the release is
    /// taken in before the caller asserts.
    /// </summary>
    private static void HoldKey(DialogLevel level, Key key, int frames)
    {
        level.Runtime.Input.PressKey(key);
        level.World.Step(frames);
        level.Runtime.Input.ReleaseKey(key);
        level.World.Step();
    }

    [Fact]
    public void A_conversation_shown_the_first_time_cannot_be_skipped_by_any_key_or_button()
    {
        using var level = new DialogLevel();
        var talk = level.Make("opening", false, "One.", "Two.");
        level.Manager.StartConversation(talk);
        level.World.Step();

        Assert.False(level.Manager.CanSkip);
        Assert.False(SkipShown(level));
        // 180 frames are 3 s, four times the 45-frame hold that skips a seen conversation in the
        // next test. Skip is then called directly as well, so the refusal cannot rest on the
        // button being hidden.
        HoldKey(level, Key.Escape, 180);
        level.Box.Skip();
        Assert.True(level.Manager.IsPlaying);
        Assert.Equal(new[] { "start", "line:One." }, level.Events);
        // Left half-read, it is still a first showing next time.
        level.Manager.StartConversation(talk);
        Assert.False(level.Manager.CanSkip);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("held Escape")]
    [InlineData("held controller B")]
    public void A_conversation_read_to_its_end_before_is_skipped_whole_by_the_skip_button_or_a_held_back_key(string how)
    {
        using var level = new DialogLevel();
        var talk = level.Make("opening", false, "One.", "Two.", "Three.");
        level.Manager.StartConversation(talk);
        level.PressNext();
        level.PressNext();
        level.PressNext();
        // The third press ended the conversation, which stored its id as seen. The events of this
        // first reading are cleared so that the list at the end holds the second showing alone.
        Assert.Contains("opening", level.World.Progress.progression.seenConversations);
        level.Events.Clear();

        level.Manager.StartConversation(talk);
        level.World.Step();
        Assert.True(level.Manager.CanSkip);
        Assert.True(SkipShown(level));
        switch (how)
        {
            case "button":
                level.Box.dialogGroup!.GameObject.Transform.Find(DialogUIManager.SkipButtonName)!.GameObject.GetComponent<UiButton>()!.Click();
                break;
            case "held Escape":
                // A quick press is not a hold: the conversation goes on.
                level.PressKey(Key.Escape);
                Assert.True(level.Manager.IsPlaying);
                // 45 frames are 0.75 s, enough to count as a hold, where the tap above was not.
                HoldKey(level, Key.Escape, 45);
                break;
            default:
                level.Runtime.Input.Enqueue(InputEvent.PadDown(PadButton.B));
                level.World.Step(45);
                level.Runtime.Input.Enqueue(InputEvent.PadUp(PadButton.B));
                level.World.Step();
                break;
        }
        // Skipping goes from the first line straight to "end": lines two and three are not raised
        // on the way.
        Assert.Equal(new[] { "start", "line:One.", "end" }, level.Events);
        Assert.False(level.Manager.IsPlaying);
        Assert.False(SkipShown(level));
        Assert.True(level.World.Movement.inputEnabled);
        // The held key that skipped does not go on to pause the game.
        Assert.False(level.Pause.IsPaused);
    }
}
