/*
 * Checks how LevelManager picks and loads scenes, what it writes to the progress record on the
 * way, and how DarthFader covers the change. MenuWorld gives each scene the same bootstrap, so the
 * tests see only the managers at work. A load request updates the record at once, but the scene
 * changes later: after the fade out, or on the next frame when unfaded. The tests therefore check
 * the record right after the call and the scene after running about a second.
 */
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Tests.Flow;

public class SceneLoadingTests
{
    /// <summary>A world whose every scene only brings up the persistent managers, started on the main menu.</summary>
    private static FlowWorld MenuWorld()
    {
        var world = new FlowWorld();
        foreach (var name in FlowWorld.Scenes)
            world.Define(name, rt => new GameObject("Menu Bootstrap", rt).AddComponent<MenuBootstrap>());
        // Build index 0 is the main menu, where each test begins unless it loads another scene
        // itself.
        world.Load(0);
        world.Step();
        return world;
    }

    private static string Active(FlowWorld world) => world.Runtime.Scenes.ActiveScene!.Name;

    [Fact]
    public void The_first_trip_to_the_level_after_the_intro_plays_the_intro_which_then_hands_over_to_the_level()
    {
        using var world = MenuWorld();
        var loader = LevelManager.Instance(world.Runtime)!;
        // The index that triggers the intro is the level's own. A request for L1 is turned into
        // the scene before it while the intro is unseen, so loading the next scene from there
        // arrives at L1.
        Assert.Equal(FlowWorld.L1, loader.introSceneIndex);

        loader.LoadScene(FlowWorld.L1, true, true, true);
        // The flag is set when the index is worked out, before the load.
        Assert.True(world.Progress.GetIntroPlayed());
        world.Run(1.05f);
        Assert.Equal("Intro", Active(world));

        loader.LoadNextScene(false, false, true);
        world.Run(1.05f);
        Assert.Equal("L1", Active(world));

        // The same request as the first one, now with the flag set, goes straight to the level.
        loader.LoadScene(FlowWorld.L1, true, true, true);
        world.Run(1.05f);
        Assert.Equal("L1", Active(world));
    }

    /// <summary>
    /// Each case starts with L1 as the latest level and checkpoint 2 saved in L2, then loads L2.
    /// With next and no reset, both stay as they were; by index and no reset, the latest level
    /// becomes L2 but the checkpoint stays; a reset moves the latest level and clears the
    /// checkpoint either way.
    /// </summary>
    public static TheoryData<bool, bool, string, bool> LatestLevelCases => new()
    {
        // next scene?, reset?, latest level afterwards, saved checkpoint of the target kept?
        { true, false, "L1", true },
        { true, true, "L2", false },
        { false, false, "L2", true },
        { false, true, "L2", false },
    };

    [Theory]
    [MemberData(nameof(LatestLevelCases))]
    public void The_latest_level_follows_every_load_by_index_but_a_next_load_only_with_a_reset(bool next, bool reset, string latest, bool checkpointKept)
    {
        using var world = MenuWorld();
        world.Load(FlowWorld.L1);
        world.Step();
        world.Progress.SetLatestLevel(world.Progress.GetLevel("L1"));
        world.Progress.GetLevel("L2")!.latestCheckpoint = new MinifiedCheckpoint { id = 2 };

        if (next) LevelManager.Instance(world.Runtime)!.LoadNextScene(true, reset, true);
        else LevelManager.Instance(world.Runtime)!.LoadScene(FlowWorld.L2, true, reset, true);

        // Read before any frame runs, which pins the record's change to the request and not to the
        // finished load.
        Assert.Equal(latest, world.Progress.GetLatestLevel()!.sceneName);
        Assert.Equal(checkpointKept, world.Progress.GetLevel("L2")!.latestCheckpoint != null);
        world.Run(1.05f);
        Assert.Equal("L2", Active(world));
    }

    [Fact]
    public void A_target_without_a_level_record_leaves_the_progress_record_alone()
    {
        using var world = MenuWorld();
        // L3 is neither the start nor the target, so any write to the latest level would show.
        world.Progress.SetLatestLevel(world.Progress.GetLevel("L3"));

        LevelManager.Instance(world.Runtime)!.LoadScene(FlowWorld.Plain, false, true, true);
        world.Run(1.05f);

        Assert.Equal("Plain", Active(world));
        Assert.Equal("L3", world.Progress.GetLatestLevel()!.sceneName);
    }

    [Fact]
    public void A_faded_load_waits_for_the_fade_out_and_fades_back_in_afterwards()
    {
        using var world = MenuWorld();
        var image = DarthFader.Instance(world.Runtime)!.image!;

        LevelManager.Instance(world.Runtime)!.LoadScene(FlowWorld.Plain, false, false, true);
        // At 0.9 seconds the image is almost opaque and the old scene still stands; 0.15 seconds
        // more carries the load past the end of the fade.
        world.Run(0.9f);
        Assert.Equal("MainMenu", Active(world));
        Assert.InRange(image.Color.A, 0.9f, 1f);
        world.Run(0.15f);
        Assert.Equal("Plain", Active(world));

        world.Run(1.05f);
        Assert.Equal(0f, image.Color.A, 3);
    }

    [Fact]
    public void An_unfaded_load_happens_one_frame_later_and_still_gets_the_fade_in()
    {
        using var world = MenuWorld();
        var image = DarthFader.Instance(world.Runtime)!.image!;
        // No fade out will darken the image here, so it is made opaque by hand to give the fade in
        // something to clear.
        image.Color = image.Color.WithAlpha(1f);

        LevelManager.Instance(world.Runtime)!.LoadScene(FlowWorld.Plain, false, false, false);
        Assert.Equal("MainMenu", Active(world));
        world.Step();

        Assert.Equal("Plain", Active(world));
        Assert.True(world.Runtime.Tweens.IsTweening(image));
        world.Run(1.05f);
        Assert.Equal(0f, image.Color.A, 3);
    }

    [Fact]
    public void The_loading_indicator_shows_with_the_fade_out_and_is_hidden_by_the_fade_in_after_the_load()
    {
        using var world = MenuWorld();
        var indicator = DarthFader.Instance(world.Runtime)!.loadingIndicator!;

        LevelManager.Instance(world.Runtime)!.LoadScene(FlowWorld.Plain, true, false, true);
        Assert.True(indicator.ActiveSelf);
        world.Run(1.05f);
        Assert.Equal("Plain", Active(world));
        // The indicator outlives the scene change and goes only once the fade in has run, so it
        // must not be tied to objects of the old scene.
        Assert.True(indicator.ActiveSelf);

        world.Run(1.05f);
        Assert.False(indicator.ActiveSelf);
    }

    [Fact]
    public void A_next_load_past_the_last_scene_is_refused_with_a_message()
    {
        using var world = MenuWorld();
        world.Load(FlowWorld.Plain);
        world.Step();

        // Plain has build index 6, the last, so the next would be 7. The request must leave the
        // scene in place and log the index instead of throwing.
        LevelManager.Instance(world.Runtime)!.LoadNextScene(true, true, true);
        world.Run(1.05f);

        Assert.Equal("Plain", Active(world));
        Assert.Contains(world.Log.Lines, l => l.Contains("No scene at build index 7"));
    }
}
