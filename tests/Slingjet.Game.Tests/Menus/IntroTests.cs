/*
 * Checks the intro's rocket on its own and then the timed sequence that drives it. The first test
 * calls the rocket's operations directly; the second steps frames past each of the sequence's
 * moments and ends in the first level.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Tests.Menus;

public class IntroTests
{
    /// <summary>
    /// Puts the three visible states into one tuple, so a single comparison covers them together.
    /// </summary>
    private static (bool On, bool Off, bool Boom) Parts(IntroRocket r) =>
        (r.onEngine!.ActiveSelf, r.offEngine!.ActiveSelf, r.explosion!.ActiveSelf);

    [Fact]
    public void The_rockets_engine_and_explosion_show_as_their_operations_say()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Load("Intro");
        var rocket = world.Find<IntroRocket>();

        rocket.TurnOnEngine();
        Assert.Equal((true, false, false), Parts(rocket));
        rocket.Explosion();
        rocket.TurnOffEngine();
        // Turning the engine off after the explosion leaves the explosion showing.
        Assert.Equal((false, true, true), Parts(rocket));
        // Starting the engine again clears the explosion, unlike turning it off.
        rocket.TurnOnEngine();
        Assert.Equal((true, false, false), Parts(rocket));
    }

    [Fact]
    public void The_intro_plays_engine_explosion_and_hands_over_to_the_first_level_once()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.SetIntroPlayed();
        world.Load("Intro");
        var rocket = world.Find<IntroRocket>();
        var sequence = world.Find<IntroSequence>();

        // Times are in seconds and frames run at 60 a second; the extra tenth puts the check
        // safely after the moment itself.
        world.Step((int)((sequence.engineOnAt + 0.1f) * 60));
        Assert.True(rocket.onEngine!.ActiveSelf);
        world.Step((int)((sequence.explosionAt - sequence.engineOnAt) * 60) + 2);
        Assert.True(rocket.explosion!.ActiveSelf);
        // A skip during the hand-over's fade must not start a second load.
        world.Step((int)((sequence.finishAt - sequence.explosionAt) * 60) + 5);
        world.Tap(Key.Enter);
        world.Settle();

        Assert.Equal("A-1", world.Active);
        // Main menu, intro and level: the skip added no fourth load.
        Assert.Equal(3, world.Loads);
    }
}
