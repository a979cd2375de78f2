/*
 * Covers the end of a level: the finish area, the optional rocket, the screen with the results and
 * the buttons that lead on. FinishArea builds the scene objects and Visit loads them with a
 * prepared saved record and prepared player counts, so the expected sums are known. A test then
 * moves the player into the area, which records the visit and opens the screen, at once or after
 * the rocket's flight. Two tests go on from the open screen to the next level or the world
 * selection.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;
using Slingjet.Game.UI;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.World.WorldScenes;

namespace Slingjet.Game.Tests.World;

public class FinishTests
{
    /// <summary>
    /// The bar is collected divided by total, held to at most 1: 3 of 5 gives 0.6, while 14 of 12
    /// would be about 1.17 and gives 1. A total of zero gives a full bar. The text is not capped
    /// and shows the counts as they are.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "3 / 5", 0.6f)]
    [InlineData(12, 40, "12 / 40", 0.3f)]
    [InlineData(0, 5, "0 / 5", 0f)]
    [InlineData(0, 0, "0 / 0", 1f)]    // nothing to collect: nothing was missed
    [InlineData(14, 12, "14 / 12", 1f)]
    public void The_screen_shows_counts_against_totals_as_text_and_bar(int collected, int total, string text, float bar)
    {
        using var world = new FlowWorld();
        var screen = FinishScreenTemplate.Build(world.Runtime, endOfWorld: false);

        screen.SetMainCollectables(collected, total);
        screen.SetSideCollectables(collected, total);
        screen.SetDeathCounter(7);

        Assert.Equal((text, text, "7"), (screen.mainCollectablesText!.Text, screen.sideCollectablesText!.Text, screen.deathCounterText!.Text));
        Assert.Equal(bar, screen.mainSlider!.Value, 4);
        Assert.Equal(bar, screen.sideSlider!.Value, 4);
        // Filling in the counts must not show the screen; it stays off until a finish opens it.
        Assert.False(screen.GameObject.ActiveSelf);
    }

    private static readonly Vector3 FinishAt = new(-20, 1, 0);
    private static readonly Vector3 RocketAt = new(-18, 0, 0);

    /// <summary>
    /// Returns a scene builder for Load to run. Without a rocket, finishRocket stays null, which is
    /// the case where the screen opens at once. Rocket and screen are built first so that the
    /// Finish component can be given both as it is added.
    /// </summary>
    private static Action<GameRuntime> FinishArea(bool withRocket, bool endOfWorld = false) => runtime =>
    {
        var go = Area(runtime, "Finish", FinishAt, new Vector2(2, 3), "Trigger");
        FinishTemplate.Dress(go, -1.5f);
        FinishRocket? rocket = null;
        if (withRocket)
        {
            var r = new GameObject("Rocket", runtime);
            r.Transform.Position = RocketAt;
            rocket = FinishRocketTemplate.Dress(r, 2f);
        }
        var screen = FinishScreenTemplate.Build(runtime, endOfWorld);
        go.AddComponent<Finish>(f => { f.finishRocket = rocket; f.finishScreen = screen; });
    };

    /// <summary>A visit so far: three stars (one taken before), twelve coins, seven deaths; the level resumed at checkpoint 2.</summary>
    private static FlowWorld Visit(bool withRocket, bool endOfWorld = false)
    {
        // The saved record has to be in place before the scene loads, because the level resumes
        // from it.
        var world = Load(FinishArea(withRocket, endOfWorld), beforeLoad: w =>
        {
            var level = w.Progress.GetLevel("L1")!;
            level.latestCheckpoint = new MinifiedCheckpoint { id = 2 };
            level.mainCollectables.Add(new MinifiedMainCollectable { id = 3 });
            // Earlier totals that the finish has to combine with this visit: deaths add up, 2 + 7
            // = 9, while the stars end at 3 and not at 1 + 3, since star 3 is among the three the
            // player holds.
            level.amountOfMainCollectables = 1;
            level.amountOfDeaths = 2;
            // Gives a level other than the one being played some coins, so a test can see that
            // continuing clears them there too.
            w.Progress.GetLevel("L2")!.amountOfSideCollectables = 9;
        });
        // The counts below are set after this step, so nothing the load or the first touch does to
        // the player comes on top of them.
        RunSteps(world, 1);
        var player = world.Player;
        player.mainPickups = 3;
        player.sidePickups = 12;
        player.deaths = 7;
        // Stars 1 and 2 are new in this visit; star 3 is already in the record.
        player.minifiedMainCollectables.Add(new MinifiedMainCollectable { id = 1, name = "Star 1" });
        player.minifiedMainCollectables.Add(new MinifiedMainCollectable { id = 2, name = "Star 2" });
        return world;
    }

    /// <summary>
    /// The screen's object is inactive until the finish is reached, so a plain search would not
    /// find it.
    /// </summary>
    private static FinishScreen Screen(FlowWorld world) => world.Runtime.FindFirst<FinishScreen>(includeInactive: true)!;

    [Fact]
    public void Reaching_the_finish_records_the_visit_once_and_opens_the_screen_at_once_without_a_rocket()
    {
        using var world = Visit(withRocket: false);
        var level = world.Progress.GetLevel("L1")!;

        MovePlayer(world, FinishAt);

        Assert.True(level.completed);
        // The star saved earlier keeps its place and the new ones follow in the order they were
        // taken.
        Assert.Equal(new[] { 3, 1, 2 }, level.mainCollectables.Select(m => m.id));
        Assert.Equal((3, 12, 9), (level.amountOfMainCollectables, level.amountOfSideCollectables, level.amountOfDeaths));
        // Visit saved checkpoint 2; finishing sets the record back to checkpoint 1.
        Assert.Equal(1, level.latestCheckpoint!.id);
        Assert.False(world.Movement.inputEnabled);
        Assert.Equal(0f, world.Runtime.FindFirst<CoinUI>()!.GetComponent<UiGroup>()!.Alpha);
        var screen = Screen(world);
        Assert.True(screen.GameObject.ActiveSelf);
        // The screen shows the seven deaths of this visit, not the nine in the record, and 12
        // coins against a total of 10 without capping.
        Assert.Equal(("First Steps", "3 / 3", "12 / 10", "7"),
            (screen.levelNameText!.Text, screen.mainCollectablesText!.Text, screen.sideCollectablesText!.Text, screen.deathCounterText!.Text));

        // Out and back in: a finished finish ignores the body.
        MovePlayer(world, Start);
        MovePlayer(world, FinishAt);

        // Recording a second time would add the seven deaths again and give 16.
        Assert.Equal((3, 12, 9), (level.amountOfMainCollectables, level.amountOfSideCollectables, level.amountOfDeaths));
        Assert.Equal(3, level.mainCollectables.Count);
    }

    [Fact]
    public void A_level_without_a_catalogue_record_shows_its_own_totals_at_the_finish()
    {
        // A map tried straight from its file: its coins and stars are counted in the scene, not shown against 0.
        using var world = new FlowWorld();
        world.Define("Plain", rt => Level(rt, r =>
        {
            FinishArea(withRocket: false)(r);
            // The coins and the star lie some 50 units from the finish, so the player takes none
            // and the totals alone are tested.
            for (int i = 0; i < 2; i++) CoinTemplate.Dress(Area(r, "Coin " + i, new Vector3(30 + i, 5, 0), Vector2.One, "Trigger"));
            MainCollectableTemplate.Dress(Area(r, "Star", new Vector3(34, 5, 0), Vector2.One, "Trigger"), 1, 0.2f);
        }));
        world.Load(FlowWorld.Plain);
        world.Player.DisablePhysics();

        MovePlayer(world, FinishAt);

        var screen = Screen(world);
        Assert.Equal(("0 / 1", "0 / 2"), (screen.mainCollectablesText!.Text, screen.sideCollectablesText!.Text));
    }

    [Fact]
    public void A_pilot_reaching_the_finish_in_mid_air_stops_there_and_does_not_fall_on()
    {
        using var world = Visit(withRocket: true);
        // Gravity and velocity must really act on the body here, or standing still afterwards
        // would prove nothing.
        world.Player.EnablePhysics();
        var body = world.Player.body!;
        world.Player.Transform.Position = FinishAt + new Vector3(2f, 0f, 0f);
        // The pilot starts 2 units right of the finish's centre. At 12 units per second, ten steps
        // of 0.02 s could carry it 2.4 units, enough to reach the area.
        body.Velocity = new Vector2(-12f, 4f);

        RunSteps(world, 10);
        var stopped = world.Player.Transform.Position;
        // Three seconds outlast the rocket's flight, so the pilot must hold its place even after
        // the screen has opened.
        world.Run(3f);

        Assert.True(world.Progress.GetLevel("L1")!.completed);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(stopped, world.Player.Transform.Position);
        // Still the seven deaths from Visit: no fall to a death after the finish.
        Assert.Equal(7, world.Player.GetDeaths());
    }

    [Fact]
    public void Only_the_body_fires_the_finish()
    {
        using var world = Visit(withRocket: false);
        var finish = world.Runtime.FindFirst<Finish>()!;
        // A moving collider that is not the player's body. It waits 10 units above the finish
        // without gravity, takes one step there, and is then put inside so that it truly enters.
        var feetOnly = new GameObject("Probe", world.Runtime);
        feetOnly.Transform.Position = new Vector3(FinishAt.X, FinishAt.Y + 10, 0);
        feetOnly.AddComponent<RigidBody>(b => b.GravityScale = 0f);
        feetOnly.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
        RunSteps(world, 1);

        feetOnly.Transform.Position = FinishAt;
        RunSteps(world, 2);

        Assert.False(finish.finished);
        Assert.False(world.Progress.GetLevel("L1")!.completed);
    }

    [Fact]
    public void With_a_rocket_the_player_vanishes_the_rocket_climbs_faster_each_step_and_the_screen_opens_after_two_seconds()
    {
        using var world = Visit(withRocket: true);
        var rocket = world.Runtime.FindFirst<FinishRocket>()!;
        var sprites = world.Player.GameObject.GetComponentsInChildren<SpriteRenderer>();
        // At least one sprite must be visible beforehand, or finding all of them off below would
        // say nothing about the rocket.
        Assert.Contains(sprites, s => s.Enabled);

        MovePlayer(world, FinishAt);
        Assert.All(sprites, s => Assert.False(s.Enabled));

        // Climb per physics step: 2, 2.05, 2.1 … world units per second over a step of 0.02 s.
        var heights = new List<float> { rocket.Transform.Position.Y };
        for (int i = 0; i < 3; i++)
        {
            RunSteps(world, 1);
            heights.Add(rocket.Transform.Position.Y);
        }
        // The speed read here already includes the gains of the three measured steps. Taking them
        // off gives the speed at the first one, whatever number of steps MovePlayer ran before.
        float speedBefore = rocket.speed - 3 * FinishRocket.SpeedGainPerStep;
        // Step i climbs its own speed times the step length: from 2 units per second, 0.04, then
        // 0.041, then 0.042.
        for (int i = 0; i < 3; i++)
            Assert.Equal((speedBefore + i * FinishRocket.SpeedGainPerStep) * GameTime.FixedStep, heights[i + 1] - heights[i], 4);

        // The three steps took 0.06 s, so this reaches about 1.81 s, short of the two seconds; the
        // further 0.25 s goes past them.
        world.Run(1.75f);
        Assert.True(rocket.flying);
        Assert.False(Screen(world).GameObject.ActiveSelf);
        world.Run(0.25f);

        Assert.False(rocket.flying);
        Assert.True(Screen(world).GameObject.ActiveSelf);
    }

    [Fact]
    public void Continuing_clears_every_levels_coins_and_loads_the_next_level_from_its_start_once()
    {
        using var world = Visit(withRocket: false);
        // Planted after L1 has loaded, so the load of L2 is what has to clear it.
        world.Progress.GetLevel("L2")!.latestCheckpoint = new MinifiedCheckpoint { id = 3 };
        MovePlayer(world, FinishAt);
        var screen = Screen(world);
        int continues = 0;
        screen.OnContinue.Subscribe(_ => continues++);
        var button = screen.GetComponentInChildren<FinishContinueButton>()!;

        button.Continue();
        // A second press while the next level is on its way must be ignored.
        button.Continue();

        Assert.Equal(1, continues);
        // This covers both the 12 coins just recorded for L1 and the 9 that Visit gave L2.
        Assert.All(world.Progress.progression.levels, l => Assert.Equal(0, l.amountOfSideCollectables));
        world.Run(1.2f);
        Assert.Equal("L2", world.Runtime.Scenes.ActiveScene!.Name);
        // L2 starts from its beginning: the load's reset cleared its saved checkpoint.
        Assert.Null(world.Progress.GetLevel("L2")!.latestCheckpoint);
    }

    [Fact]
    public void The_end_of_a_world_clears_the_checkpoints_removes_the_survivors_and_goes_to_the_world_selection()
    {
        using var world = Visit(withRocket: false, endOfWorld: true);
        world.Progress.GetLevel("L2")!.latestCheckpoint = new MinifiedCheckpoint { id = 3 };
        // The click destroys this object, so the reference is taken first; its level data can
        // still be read afterwards.
        var progression = world.Progress;
        MovePlayer(world, FinishAt);

        Screen(world).GetComponentInChildren<UiButton>()!.Click();

        Assert.All(progression.progression.levels, l => Assert.Null(l.latestCheckpoint));
        Assert.Null(GameManager.Instance(world.Runtime));
        // The C# reference outlives the destroyed object, so Exists is asked instead of comparing
        // with null.
        Assert.False(progression.Exists());
        Assert.False(world.Runtime.FindFirst<PlayerManager>(includeInactive: true).Exists());
        Assert.False(world.Runtime.FindFirst<PauseMenu>(includeInactive: true).Exists());
        // The game manager saved on its way out (at the end of the frame), with the checkpoints already cleared.
        world.Step();
        // Searches the raw JSON for a checkpoint written as an object. A null or absent entry
        // passes, a saved one in any level fails.
        Assert.DoesNotContain("latestCheckpoint\":{", File.ReadAllText(world.SavePath));
        world.Run(1.2f);
        Assert.Equal("WorldSelect", world.Runtime.Scenes.ActiveScene!.Name);
    }
}
