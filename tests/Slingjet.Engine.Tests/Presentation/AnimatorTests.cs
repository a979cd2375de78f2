/*
 * Checks the Animator: which state it is in, which sprite it shows, and when it raises events and
 * takes transitions. Most tests call Build for a fresh animator on a small state graph, set a
 * trigger or bool, or jump with Play, and then call Step with a chosen time, so that results can
 * be worked out from clip lengths without a frame loop. The test of scaled time runs the runtime's
 * own frames instead. Outcomes are read from the state's name, the renderer's sprite and the
 * events that EventLog collects on the same object.
 */
namespace Slingjet.Engine.Tests.Presentation;

public class AnimatorTests
{
    /// <summary>Records animation events like the player's death handler does.</summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// In order of arrival and with repeats kept, so that a doubled event is noticed.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnAnimationEvent(string name) => Events.Add(name);
    }

    // idle (loop, 4 frames at 10 fps) ─Die→ death (3 frames at 10 fps, "DoneWithDying" at the end)
    // idle ─isEmpty→ empty ─!isEmpty→ idle; hop (2 frames) ─end→ idle; Any state ─Explode→ boom
    private static (GameRuntime runtime, Animator animator, SpriteRenderer renderer, EventLog log, SpriteSheet sheet) Build()
    {
        // At 10 frames per second a frame lasts 0.1 s, so idle lasts 0.4 s, death 0.3 s, hop 0.2 s
        // and empty 0.1 s; the step times in the tests are chosen around these lengths.
        var runtime = PresentationFixture.NewRuntime();
        var sheet = PresentationFixture.Sheet(8);
        var f = sheet.FrameList;
        var idle = new AnimationClip("idle", [f[0], f[1], f[2], f[3]], 10, loop: true, [new AnimationEvent(2, "Step")]);
        var death = new AnimationClip("death", [f[4], f[5], f[6]], 10, loop: false, [new AnimationEvent(AnimationEvent.AtEndFrame, "DoneWithDying")]);
        var hop = new AnimationClip("hop", [f[6], f[7]], 10, loop: false);
        var empty = new AnimationClip("empty", [f[7]], 10, loop: true);
        var controller = new AnimatorController("test");
        controller.AddState("Idle", idle);
        controller.AddState("Death", death);
        controller.AddState("Hop", hop);
        controller.AddState("Empty", empty);
        // Boom plays the same clip as Empty, so only the state's name tells the two apart.
        controller.AddState("Boom", empty);
        controller.AddTransition("Idle", "Death").WhenTrigger("Die");
        controller.AddTransition("Idle", "Empty").WhenBool("isEmpty", true);
        controller.AddTransition("Empty", "Idle").WhenBool("isEmpty", false);
        controller.AddTransition("Hop", "Idle").AtEnd();
        controller.AddAnyStateTransition("Boom").WhenTrigger("Explode");

        var go = new GameObject("player", runtime);
        var renderer = go.AddComponent<SpriteRenderer>();
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>(a => a.Controller = controller);
        return (runtime, animator, renderer, log, sheet);
    }

    [Fact]
    public void Starts_in_the_default_state_and_drives_the_renderer_through_the_clip()
    {
        var (_, animator, renderer, log, sheet) = Build();

        Assert.Equal("Idle", animator.CurrentStateName);
        // The first sprite must be set before any step has run.
        Assert.Same(sheet.Frame("f0"), renderer.Sprite);
        // 0.25 s is inside frame 2 (0.2 to 0.3 s), which also passes the event placed on that
        // frame.
        animator.Step(0.25f);
        Assert.Same(sheet.Frame("f2"), renderer.Sprite);
        Assert.Equal(["Step"], log.Events);
        animator.Step(0.2f); // 0.45 s: wrapped round to frame 0
        Assert.Same(sheet.Frame("f0"), renderer.Sprite);
    }

    /// <summary>
    /// Taking the transition uses the trigger up; one that stayed set could fire again on a later
    /// return to the state.
    /// </summary>
    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_consumed()
    {
        var (_, animator, _, _, _) = Build();

        animator.SetTrigger("Die");
        Assert.True(animator.IsTriggerSet("Die"));
        animator.Step(0.01f);

        Assert.Equal("Death", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Die"));
    }

    [Fact]
    public void A_trigger_without_a_transition_from_the_current_state_waits_until_reset()
    {
        var (_, animator, _, _, _) = Build();
        // Hop has no transition for Die, neither its own nor from any state, so the trigger has
        // nothing to act on.
        animator.Play("Hop");

        animator.SetTrigger("Die");
        animator.Step(0.01f);
        Assert.Equal("Hop", animator.CurrentStateName);
        animator.ResetTrigger("Die");
        animator.Step(0.5f); // hop ends → idle; the reset trigger must not send it on to death
        // This extra step runs in Idle, where a trigger still set would lead to Death.
        animator.Step(0.01f);

        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Bools_switch_states_both_ways()
    {
        var (_, animator, _, _, _) = Build();

        animator.SetBool("isEmpty", true);
        animator.Step(0.01f);
        Assert.Equal("Empty", animator.CurrentStateName);
        // Unlike a trigger, a bool keeps its value after the transition it caused.
        Assert.True(animator.GetBool("isEmpty"));
        animator.SetBool("isEmpty", false);
        animator.Step(0.01f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void An_any_state_trigger_leaves_whatever_state_is_current()
    {
        var (_, animator, _, _, _) = Build();
        // Death has no transitions of its own, so only the one from any state can lead out of it.
        animator.Play("Death");

        animator.SetTrigger("Explode");
        animator.Step(0.01f);

        Assert.Equal("Boom", animator.CurrentStateName);
    }

    [Fact]
    public void An_exit_at_end_transition_waits_for_the_clip_to_finish()
    {
        var (_, animator, _, _, _) = Build();
        animator.Play("Hop");

        // The clip lasts 0.2 s: 0.15 s is short of its end, and 0.06 s more makes 0.21 s, just
        // past it.
        animator.Step(0.15f);
        Assert.Equal("Hop", animator.CurrentStateName);
        animator.Step(0.06f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// The steps range from a tenth of a frame to more than the whole clip. A large step must not
    /// skip the end, and the many small steps after it must not report it again.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void The_end_of_clip_callback_comes_once_whatever_the_step_and_the_last_frame_stays(float step)
    {
        var (_, animator, renderer, log, sheet) = Build();
        var ended = new List<string>();
        animator.ClipEnded.Subscribe(c => ended.Add(c.Name));
        animator.SetTrigger("Die");

        for (float t = 0; t < 2f; t += step) animator.Step(step);

        // Idle's own Step event is left out, because the clip under test is death and idle may or
        // may not get that far first.
        Assert.Equal(["DoneWithDying"], log.Events.Where(e => e != "Step"));
        // The callback gives the clip, hence the lower-case name. Idle loops and must not appear
        // here.
        Assert.Equal(["death"], ended);
        Assert.Same(sheet.Frame("f6"), renderer.Sprite);
    }

    [Fact]
    public void It_steps_in_scaled_time_in_the_frame_loop_unless_told_to_use_real_time()
    {
        var (runtime, animator, _, log, _) = Build();
        animator.SetTrigger("Die");
        runtime.Time.TimeScale = 0;

        // With the time scale at 0 frames still run, but no animation time passes, so death cannot
        // reach its end.
        runtime.Run(60);
        Assert.DoesNotContain("DoneWithDying", log.Events);

        // Real time goes on whatever the scale, so the same animator now plays through to the
        // event.
        animator.UseUnscaledTime = true;
        runtime.Run(30);
        Assert.Contains("DoneWithDying", log.Events);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_once_and_change_nothing()
    {
        var log = new GameLog(null, echoToConsole: false);
        var runtime = PresentationFixture.NewRuntime(log: log);
        var sheet = PresentationFixture.Sheet(1);
        var go = new GameObject("thing", runtime);
        go.AddComponent<SpriteRenderer>();
        // The controller made by Single has one state, named after its clip, and no parameters, so
        // both the trigger and the state asked for below are unknown.
        var animator = go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(new AnimationClip("spin", [sheet.Frame("f0")], 10, true)));

        animator.SetTrigger("Collect");
        animator.SetTrigger("Collect");
        animator.Play("Nowhere");

        Assert.Equal("spin", animator.CurrentStateName);
        // Two lines for three calls: one for Collect, whose repeat is silent, and one for Nowhere.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("Collect") || l.Contains("Nowhere")));
    }

    /// <summary>
    /// Switching off discards the parameters as well as the state; were isEmpty still true, Idle
    /// would go straight back to Empty.
    /// </summary>
    [Fact]
    public void Switching_the_object_back_on_starts_over_from_the_default_state()
    {
        var (_, animator, _, _, _) = Build();
        animator.SetBool("isEmpty", true);
        animator.Step(0.01f);

        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("isEmpty"));
    }
    // An animator that found nothing to do for a while stops re-checking its transitions: whatever could make one
    // ready must still take it in the very step it would have been taken before.
    [Theory]
    [InlineData("trigger", "Death")]
    [InlineData("bool", "Empty")]
    [InlineData("any-state trigger", "Boom")]
    [InlineData("transition added to the controller", "Hop")]
    public void A_settled_animator_takes_a_transition_in_the_step_after_what_readies_it(string change, string expected)
    {
        var (_, animator, _, _, _) = Build();
        // Half a second without any change, so that the animator has settled before something is
        // made ready.
        for (int i = 0; i < 30; i++) animator.Step(1 / 60f);
        Assert.Equal("Idle", animator.CurrentStateName);

        var controller = animator.Controller!;
        switch (change)
        {
            case "trigger": animator.SetTrigger("Die"); break;
            case "bool": animator.SetBool("isEmpty", true); break;
            case "any-state trigger": animator.SetTrigger("Explode"); break;
            // This transition has no condition, so it is ready as soon as it exists; a settled
            // animator must also notice a change to the controller, not just to its own
            // parameters.
            case "transition added to the controller": controller.AddTransition("Idle", "Hop"); break;
        }
        // Exactly one step: a transition taken a step late would fail.
        animator.Step(1 / 60f);

        Assert.Equal(expected, animator.CurrentStateName);
    }

    /// <summary>
    /// Time alone readies this transition; no parameter changes, so settling must not keep the
    /// animator from noticing the clip's end.
    /// </summary>
    [Fact]
    public void A_settled_animator_leaves_at_the_end_of_its_clip_in_the_step_that_reaches_it()
    {
        var (_, animator, _, _, _) = Build();
        animator.Play("Hop");
        var clip = animator.CurrentState!.Clip!;
        // The steps it takes for the state's time, summed as the animator sums it, to reach the clip's end.
        int steps = 0;
        // Counted in a loop rather than as 0.2 · 60 = 12, because rounding in the float sum can
        // put the end one step later.
        for (float t = 0; t < clip.Duration; t += 1 / 60f) steps++;

        // Stops one step short of the end, so the last step alone must bring the change.
        for (int i = 1; i < steps; i++) animator.Step(1 / 60f);
        Assert.Equal("Hop", animator.CurrentStateName);
        animator.Step(1 / 60f);

        Assert.Equal("Idle", animator.CurrentStateName);
    }
}
