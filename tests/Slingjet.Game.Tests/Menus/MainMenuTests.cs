/*
 * Checks the main menu: which scene its play button leads to, the click sound, the turning head
 * and the version text. Each test builds its own MenuWorld, loads "MainMenu" and steps frames of
 * 1/60 s, so times are counted in frames. Where progress decides the outcome, the test changes it
 * after a first load and loads the menu again, so that the menu starts from the new state.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void Play_on_fresh_progress_plays_the_intro_once_even_when_pressed_twice_then_the_first_level()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        var menu = world.Find<MainMenu>();
        Assert.Equal(MenuWorld.A1, menu.firstSceneIndex);

        menu.PlayGame();
        // Ten frames are a sixth of a second, so the fade is still running when the second
        // PlayGame and the click on the levels button come in.
        world.Step(10);
        // A second press during the fade used to start a load of its own, which skipped the intro for good.
        menu.PlayGame();
        world.Button("Levels Button").Click();
        world.Settle();

        Assert.Equal("Intro", world.Active);
        // Two loads are the main menu and the intro; a press that got through during the fade
        // would make it three or end in another scene.
        Assert.Equal(2, world.Loads);
        Assert.True(world.Progress.GetIntroPlayed());

        world.Find<IntroRocket>().FinishIntro();
        world.Settle();
        Assert.Equal("A-1", world.Active);
    }

    /// <summary>Play enters the first unfinished level where its save left it: at a saved checkpoint, or from the start.</summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(null, 1)]
    public void Play_continues_at_the_first_unfinished_level_at_its_saved_checkpoint(int? saved, int placedAt)
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.SetIntroPlayed();
        world.Progress.GetLevel("A-1")!.completed = true;
        var second = world.Progress.GetLevel("A-2")!;
        second.latestCheckpoint = saved is { } id ? new MinifiedCheckpoint { id = id } : null;
        world.Load("MainMenu");

        world.Find<MainMenu>().PlayGame();
        world.Settle();

        Assert.Equal("A-2", world.Active);
        Assert.Equal(placedAt, second.latestCheckpoint?.id);
        Assert.Equal(Flow.FlowScenes.Above(placedAt).X, world.Runtime.FindFirst<Slingjet.Game.Player.PlayerManager>()!.Transform.Position.X);
    }

    [Fact]
    public void With_every_level_finished_play_opens_the_first_level()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.SetIntroPlayed();
        // With no unfinished level left to pick, Play has to fall back to A-1.
        foreach (var level in world.Progress.progression.levels) level.completed = true;
        world.Load("MainMenu");

        world.Find<MainMenu>().PlayGame();
        world.Settle();

        Assert.Equal("A-1", world.Active);
    }

    [Fact]
    public void A_button_press_by_pointer_or_key_plays_the_interface_click()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        // Each button has an AudioSource of its own, so the two can be told apart: Exit is pressed
        // through Click, Levels by moving the focus down and tapping Enter.
        var exit = world.Button("Exit Button").GetComponent<AudioSource>()!;
        var levels = world.Button("Levels Button").GetComponent<AudioSource>()!;
        Assert.Equal("ui_click", exit.Clip?.Name);
        Assert.False(exit.IsPlaying);

        world.Button("Exit Button").Click();
        Assert.True(exit.IsPlaying);
        world.Tap(Key.Down);
        world.Tap(Key.Enter);
        Assert.True(levels.IsPlaying);
    }

    [Fact]
    public void The_head_turns_half_round_and_back_in_rotate_time_each()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        var head = world.Find<MainMenuHead>();

        // Load has already run one frame, so 59 more make 60, one second, for half a turn. The
        // next 60 bring the head back to 0 and another 60 to 180 again. At 180 degrees the X scale
        // is negative, so the head is mirrored.
        world.Step(59);
        Assert.Equal(180f, head.Angle, 0.5f);
        Assert.True(head.Transform.LocalScale.X < 0);
        world.Step(60);
        Assert.Equal(0f, head.Angle, 0.5f);
        world.Step(60);
        Assert.Equal(180f, head.Angle, 0.5f);
    }

    [Fact]
    public void The_corner_shows_the_builds_version_and_nothing_when_the_runtime_has_none()
    {
        using (var world = new MenuWorld())
        {
            // The version is set before the menu loads, because the menu decides while it is built
            // whether there is a "Version" object. The second world never sets one, so the object
            // is absent, not just empty.
            world.Runtime.Services.Set(new Core.GameVersion("1.2.0+5.abc1234"));
            world.Load("MainMenu");
            Assert.Equal("v1.2.0+5.abc1234", world.Runtime.FindByName("Version")!.GetComponent<UiText>()!.Text);
        }
        using (var world = new MenuWorld())
        {
            world.Load("MainMenu");
            Assert.Null(world.Runtime.FindByName("Version"));
        }
    }
}
