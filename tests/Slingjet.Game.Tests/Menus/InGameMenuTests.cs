/*
 * Drives the menus of a running level with simulated keys and frame steps, then checks the active
 * scene, the time scale, the focus or the fonts. Most tests start from InLevel, which goes through
 * the main menu first, as a player would. Scene changes may take several frames, so tests let the
 * world settle before they read which scene is active.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.Menus;

/// <summary>The menus inside a level: the finish screen's continue, the pause menu's keys and the font switch.</summary>
public class InGameMenuTests
{
    /// <summary>
    /// Two scenes have been loaded on return, the main menu and the level, and tests that count
    /// loads build on that. The callback runs between them, so its changes are in place when the
    /// level starts.
    /// </summary>
    private static MenuWorld InLevel(string level, Action<MenuWorld>? before = null)
    {
        var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.SetIntroPlayed();
        before?.Invoke(world);
        world.Load(level);
        return world;
    }

    /// <summary>The end of a world comes from the world list and the catalogue; the level's flag only forces it.</summary>
    [Theory]
    [InlineData("A-1", false, "A-2")]
    [InlineData("A-2", false, "A-3")]
    [InlineData("A-3", false, "WorldSelect")]
    [InlineData("A-1", true, "WorldSelect")]
    [InlineData("B-1", false, "ThankYou")]
    public void Continue_goes_to_the_next_level_of_the_world_or_ends_it(string level, bool endOfWorld, string expected)
    {
        using var world = InLevel(level);
        // The flag is given to the screen directly, so a row can force the end of a world: A-1
        // normally leads to A-2, but with the flag set it leads to the world selection.
        var screen = FinishScreenTemplate.Build(world.Runtime, endOfWorld);
        screen.GameObject.SetActive(true);
        world.Step(2);

        // The second press comes while the first may still be taking effect, and must not start
        // another load.
        world.Tap(Key.Enter);
        world.Tap(Key.Enter);
        world.Settle();

        Assert.Equal(expected, world.Active);
        // Main menu, level and destination make three; a fourth would mean that the second press
        // counted.
        Assert.Equal(3, world.Loads);
    }

    [Fact]
    public void Main_menu_from_the_pause_menu_leaves_time_running_and_the_menu_works()
    {
        using var world = InLevel("A-1");
        var pause = world.Find<PauseMenu>();
        world.Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        // Pausing works by stopping the time scale, which outlives a scene unless it is put back
        // to 1 on the way out.
        Assert.Equal(0f, world.Runtime.Time.TimeScale);

        pause.BackToMenu();
        world.Step();
        Assert.Equal("MainMenu", world.Active);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);

        // A click that leads on to the next scene shows that the menu isn't left frozen.
        world.Button("Levels Button").Click();
        world.Settle();
        Assert.Equal("WorldSelect", world.Active);
    }

    [Fact]
    public void Keys_move_the_pause_focus_and_use_the_focused_button()
    {
        using var world = InLevel("A-1");
        var pause = world.Find<PauseMenu>();
        world.Tap(Key.Escape);
        var focus = pause.pauseUI!.GetComponent<MenuFocus>()!;
        Assert.Equal("Resume Button", focus.Focused!.Name);

        // Up from Resume lands on the Menu button. Down returns to Resume, as the following Enter
        // proves by unpausing instead of leaving.
        world.Tap(Key.Up);
        Assert.Equal("Menu Button", focus.Focused!.Name);
        world.Tap(Key.Down);
        world.Tap(Key.Enter);
        Assert.False(pause.IsPaused);
        // This round closes the menu with the focus on the Menu button, to check below that
        // reopening it starts at Resume again.
        world.Find<PauseMenu>().Pause();
        world.Step();
        world.Tap(Key.Up);
        Assert.Equal("Menu Button", focus.Focused!.Name);
        world.Find<PauseMenu>().Resume();
        world.Step();

        world.Tap(Key.Escape);
        Assert.Equal("Resume Button", focus.Focused!.Name);
        world.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_finish_shuts_the_pause_menu_off_and_keys_reach_only_the_results()
    {
        using var world = InLevel("A-1");
        // The finish is put together by hand with its screen and the player's movement, so that
        // FinishLevel can be called without flying there.
        var finish = new GameObject("Finish", world.Runtime).AddComponent<Finish>();
        finish.finishScreen = FinishScreenTemplate.Build(world.Runtime, false);
        var movement = world.Runtime.FindFirst<Slingjet.Game.Player.PlayerMovement>()!;
        finish.playerMovement = movement;

        finish.FinishLevel();
        world.Step(2);
        // A conversation that ends after the finish shows the pause menu again through the same call.
        world.Find<PauseMenu>().EnablePauseMenu();
        // Two presses, because a single one could pause and a pair could toggle back; the pause
        // menu's own object must also stay inactive.
        world.Tap(Key.Escape);
        world.Tap(Key.Escape);

        var pause = world.Find<PauseMenu>();
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.False(pause.IsPaused);
        Assert.False(movement.inputEnabled);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);

        // The results screen still has to react to keys, and here it continues to the next level.
        world.Tap(Key.Space);
        world.Settle();
        Assert.Equal("A-2", world.Active);
    }

    [Fact]
    public void The_font_switch_reaches_every_label_of_the_level_shown_or_not_and_later_ones()
    {
        using var world = InLevel("A-1");
        FinishScreenTemplate.Build(world.Runtime, false);
        var labels = world.Runtime.FindAll<UiText>(includeInactive: true);
        // These two checks make sure the list includes the dialog's label and at least one hidden
        // label, without which the font checks would prove less.
        Assert.Contains(labels, l => l.GameObject.Name == "DialogText");
        Assert.Contains(labels, l => !l.GameObject.ActiveInHierarchy);
        Assert.All(labels, l => Assert.Equal(UiText.RegularFont, l.FontName));

        world.Prefs.SetInt(FontManager.DYSLEXICPREF, 1);
        // The changed preference is picked up during the next frame, so one step is needed before
        // looking.
        world.Step();
        Assert.All(labels, l => Assert.Equal(UiText.DyslexicFont, l.FontName));
        // A screen built after the switch must have the font at once, without a further step.
        var later = FinishScreenTemplate.Build(world.Runtime, false).GameObject.GetComponentsInChildren<UiText>(includeInactive: true);
        Assert.All(later, l => Assert.Equal(UiText.DyslexicFont, l.FontName));

        world.Prefs.SetInt(FontManager.DYSLEXICPREF, 0);
        world.Step();
        Assert.All(world.Runtime.FindAll<UiText>(includeInactive: true), l => Assert.Equal(UiText.RegularFont, l.FontName));
    }
}
