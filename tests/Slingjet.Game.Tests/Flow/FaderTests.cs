/*
 * Checks the fader's screen and loading indicator by starting fades and reading their alpha after
 * set amounts of game time. The nested fixture loads a scene holding only the fader and runs one
 * frame before a test touches it. Several tests start a fade while an earlier one is still
 * running, since the order and overlap of calls decide what is visible.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;

namespace Slingjet.Game.Tests.Flow;

public class FaderTests
{
    /// <summary>
    /// Disposing it disposes the FlowWorld, which also fails the test if the runtime logged a
    /// component failure.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly FlowWorld World = new();
        public readonly DarthFader Fader;

        public Fixture()
        {
            World.Define("Plain", rt => rt.Instantiate(DarthFaderTemplate.Template, Vector3.Zero));
            World.Load(FlowWorld.Plain);
            World.Step();
            Fader = DarthFader.Instance(World.Runtime)!;
        }

        public float Screen => Fader.image!.Color.A;
        public float Indicator => Fader.loadingIndicatorImage!.Color.A;
        public bool IndicatorShown => Fader.loadingIndicator!.ActiveSelf;
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_fader_finds_its_screen_image_before_the_indicator_and_starts_clear_with_the_indicator_hidden()
    {
        using var f = new Fixture();

        Assert.NotSame(f.Fader.image, f.Fader.loadingIndicatorImage);
        Assert.Same(f.Fader.loadingIndicator!.GetComponent<UiImage>(), f.Fader.loadingIndicatorImage);
        Assert.Equal(0f, f.Screen);
        Assert.False(f.IndicatorShown);
        Assert.True(f.Fader.GameObject.KeptAcrossLoads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_started_during_another_takes_over_from_the_alpha_reached(bool outThenIn)
    {
        using var f = new Fixture();
        // A fade-in needs a black screen to start from, while the fixture begins with a clear one.
        if (!outThenIn) f.Fader.image!.Color = f.Fader.image.Color.WithAlpha(1f);
        if (outThenIn) f.Fader.FadeGameOut(1f, false); else f.Fader.FadeGameIn(1f);
        f.World.Run(0.5f);
        float reached = f.Screen;
        Assert.InRange(reached, 0.1f, 0.9f);

        if (outThenIn) f.Fader.FadeGameIn(1f); else f.Fader.FadeGameOut(1f, false);
        f.World.Step();
        // One frame of a one-second fade changes the alpha only slightly. A fade restarting from 0
        // or 1 would jump by about 0.1 or more, because the alpha reached lies between 0.1 and
        // 0.9.
        Assert.InRange(MathF.Abs(f.Screen - reached), 0f, 0.05f);
        f.World.Run(1f);

        Assert.Equal(outThenIn ? 0f : 1f, f.Screen, 3);
    }

    [Fact]
    public void A_fade_in_with_the_indicator_hidden_fades_only_the_screen()
    {
        using var f = new Fixture();
        f.Fader.image!.Color = f.Fader.image.Color.WithAlpha(1f);

        f.Fader.FadeGameIn(0.5f);

        Assert.False(f.IndicatorShown);
        // The hidden indicator must not even get a tween of its own, which its alpha alone would
        // not show.
        Assert.False(f.World.Runtime.Tweens.IsTweening(f.Fader.loadingIndicatorImage!));
        f.World.Run(0.5f);
        Assert.Equal(0f, f.Screen, 3);
    }

    [Fact]
    public void A_fade_out_with_the_indicator_soon_after_a_fade_in_runs_both_indicator_fades_and_the_old_wait_still_hides_it()
    {
        using var f = new Fixture();
        f.Fader.FadeGameOut(1f, true);
        f.World.Run(1f);
        Assert.Equal(1f, f.Indicator, 3);

        f.Fader.FadeGameIn(1f);
        f.World.Run(0.5f);
        f.Fader.FadeGameOut(1f, true);
        f.World.Step();
        Assert.True(f.IndicatorShown);

        // The one-second fade-in has now run 0.5 s, one frame and another 0.5 s, so it is over,
        // while the fade-out started halfway through it still has nearly half a second to go.
        f.World.Run(0.5f);
        // The fade-in's routine ends here and hides the indicator although a fade-out is under way.
        Assert.False(f.IndicatorShown);
        Assert.True(f.World.Runtime.Tweens.IsTweening(f.Fader.loadingIndicatorImage!));
    }

    [Fact]
    public void A_delayed_fade_in_waits_before_clearing_the_screen()
    {
        using var f = new Fixture();
        f.Fader.FadeGameOut(0.5f, false);
        f.World.Run(0.5f);
        Assert.Equal(1f, f.Screen, 3);

        f.Fader.FadeGameInInSeconds(0.5f, 0.5f);
        // At 0.45 s the 0.5 s delay is still running, so the screen must be black. The further
        // 0.55 s reaches 1.0 s, which is the delay plus the fade.
        f.World.Run(0.45f);
        Assert.Equal(1f, f.Screen, 3);
        f.World.Run(0.55f);

        Assert.Equal(0f, f.Screen, 3);
        Assert.False(f.IndicatorShown);
    }
}
