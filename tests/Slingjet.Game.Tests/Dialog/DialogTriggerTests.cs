/*
 * Checks when a conversation in a level may start: which colliders DialogTrigger accepts as the
 * player, that a skipped tutorial still uses its trigger up, and that DialogOnStart stays silent
 * when play resumes further on. The collider test needs only a bare runtime, while the others use
 * a DialogLevel and its recorded events.
 */
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;

namespace Slingjet.Game.Tests.Dialog;

public class DialogTriggerTests
{
    public static TheoryData<string?, string, bool> Colliders => new()
    {
        // tag of the parent (null: no parent), tag of the collider's own object, counts as the player
        { Tags.Player, "Untagged", true },
        { null, Tags.Player, false },
        { "Untagged", Tags.Player, false },
    };

    [Theory]
    [MemberData(nameof(Colliders))]
    public void Only_colliders_on_direct_children_of_the_player_count(string? parentTag, string ownTag, bool counts)
    {
        // OtherIsPlayer is static and looks only at tags and the parent, so no level, player or
        // physics step is needed.
        var runtime = new GameRuntime(new EngineOptions { Log = new GameLog(null, echoToConsole: false) });
        var own = new GameObject("Feet", runtime) { Tag = ownTag };
        if (parentTag != null)
        {
            var parent = new GameObject("Parent", runtime) { Tag = parentTag };
            own.Transform.SetParent(parent.Transform);
        }
        var collider = own.AddComponent<BoxCollider>();

        // The parent's tag decides. A collider tagged as the player itself is turned down, both
        // without a parent and under an untagged one.
        Assert.Equal(counts, DialogTrigger.OtherIsPlayer(collider));
    }

    [Fact]
    public void A_trigger_whose_tutorial_is_skipped_is_spent_all_the_same()
    {
        using var level = new DialogLevel();
        level.World.Progress.SetDisplayedTutorial();
        var trigger = new GameObject("Talk", level.Runtime).AddComponent<DialogTrigger>(t => t.conversation = level.Make("hint", true, "Tap."));
        level.World.Step();

        // Called directly, with no player walking in, which leaves the saved tutorial flag as the
        // only reason for silence.
        trigger.StartConversation();

        Assert.True(trigger.triggered);
        Assert.Empty(level.Events);
    }

    [Fact]
    public void The_opening_conversation_is_skipped_when_the_level_resumes_at_a_later_checkpoint()
    {
        Conversation? opening = null;
        using var level = new DialogLevel(rt =>
        {
            opening = DialogLevel.Make(rt, "opening", false, "Hello.");
            new GameObject("Opening", rt).AddComponent<DialogOnStart>(d => d.conversation = opening);
        }, savedCheckpoint: 3);

        // An opening conversation begins about a quarter of a second into the level, so after a
        // full second an empty event list means that it was skipped and not just late.
        level.World.Run(1f);

        Assert.True(level.Runtime.FindFirst<DialogOnStart>()!.dialogBlocked);
        Assert.Empty(level.Events);
        Assert.True(level.World.Movement.inputEnabled);
    }
}
