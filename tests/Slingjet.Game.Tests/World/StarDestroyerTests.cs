/*
 * Tests StarDestroyer in two ways: as a component in a scene that is loaded after a level, and
 * through its static method on a runtime that lacks most of what it removes. References taken
 * before the removal are asked afterwards whether they still exist.
 */
using Slingjet.Engine;
using Slingjet.Game.Dialog;
using Slingjet.Game.Flow;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;

namespace Slingjet.Game.Tests.World;

public class StarDestroyerTests
{
    [Fact]
    public void A_scene_holding_one_clears_the_checkpoints_and_removes_what_survives_loads_before_its_first_frame()
    {
        // A dialog manager kept across loads is removed too.
        using var world = WorldScenes.Load(rt =>
        {
            var dialogObject = new GameObject("Dialog", rt);
            dialogObject.KeepAcrossLoads();
            dialogObject.AddComponent<DialogManager>();
        });
        world.Step();
        var progression = world.Progress;
        // Gives the clearing something to clear; with no checkpoint stored, the null check below
        // would prove nothing.
        progression.GetLevel("L2")!.latestCheckpoint = new MinifiedCheckpoint { id = 2 };
        var dialog = world.Runtime.FindFirst<DialogManager>()!;
        // Defines the plain scene anew, in place of the one with a game manager, so it has to come
        // before the load.
        world.Define("Plain", rt => new GameObject("End", rt).AddComponent<StarDestroyer>());

        world.Load(FlowWorld.Plain);
        world.Step();

        Assert.All(progression.progression.levels, l => Assert.Null(l.latestCheckpoint));
        Assert.Null(GameManager.Instance(world.Runtime));
        // Inactive objects are included, so a player merely switched off does not pass as removed.
        Assert.False(world.Runtime.FindFirst<PlayerManager>(includeInactive: true).Exists());
        Assert.False(progression.Exists());
        Assert.False(dialog.Exists());
        // Scene loading and the fader stay: the next load needs them.
        Assert.True(LevelManager.Instance(world.Runtime).Exists() && DarthFader.Instance(world.Runtime).Exists());
    }

    [Fact]
    public void Objects_missing_from_the_scene_are_skipped_and_the_rest_still_go()
    {
        var runtime = new GameRuntime(new EngineOptions { Log = new GameLog(null, echoToConsole: false) });
        var dialog = new GameObject("Dialog", runtime).AddComponent<DialogManager>();

        var ex = Record.Exception(() => StarDestroyer.DestroyTheStars(runtime));

        Assert.Null(ex);
        Assert.False(dialog.Exists());
    }
}
