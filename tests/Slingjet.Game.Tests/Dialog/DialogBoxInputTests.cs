/*
 * Checks that Space, Enter, a click on the dialog box and its next button all advance a
 * conversation in the same way. The theory runs once per kind of press, and Do translates the kind
 * into input on the DialogLevel, whose event list shows the effect.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;

namespace Slingjet.Game.Tests.Dialog;

public class DialogBoxInputTests
{
    public enum Press { Space, Enter, ClickOnBox, NextButton }

    public static TheoryData<Press> Presses => new() { Press.Space, Press.Enter, Press.ClickOnBox, Press.NextButton };

    private static void Do(DialogLevel level, Press press)
    {
        switch (press)
        {
            case Press.Space: level.PressKey(Key.Space); break;
            case Press.Enter: level.PressKey(Key.Enter); break;
            case Press.NextButton: level.PressNext(); break;
            case Press.ClickOnBox:
                // The middle of the box, well away from its next button.
                var rect = level.Box.dialogGroup!.GetComponent<UiRect>()!.ScreenRect;
                var point = new Vector2(rect.XMin + rect.Width * 0.4f, rect.YMin + rect.Height * 0.5f);
                // Press and release each get a frame of their own, so the UI sees the pointer go
                // down and come up on the same spot.
                level.Runtime.Input.SetPointer(true, point);
                level.World.Step();
                level.Runtime.Input.SetPointer(false, point);
                level.World.Step();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Space_enter_and_a_click_on_the_box_each_press_the_next_button_and_nothing_once_it_ended(Press press)
    {
        using var level = new DialogLevel();
        level.Manager.StartConversation(level.Make("two", false, "First.", "Second."));
        level.World.Step(3);

        Do(level, press);
        // Comparing the whole list shows that one press moves on by exactly one line. A press
        // handled twice would already have added the end.
        Assert.Equal(new[] { "start", "line:First.", "line:Second." }, level.Events);
        Do(level, press);
        Assert.Equal("end", level.Events[^1]);

        // While the box fades out, more presses end nothing again.
        Do(level, press);
        // Exactly one end may be in the list, although this was the third press on two lines.
        Assert.Single(level.Events, "end");
        Assert.True(level.World.Movement.inputEnabled);
    }
}
