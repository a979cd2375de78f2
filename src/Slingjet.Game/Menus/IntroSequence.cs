using System.Collections;
using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// The intro's animation: captions, the rocket's engine on, sputtering off, the explosion, then the hand-over to
/// the first level. Any confirm, back or click skips to the hand-over.
/// </summary>
public sealed class IntroSequence : Component
{
    // Seconds from the start of the scene.
    public float engineOnAt = 1.2f;
    public float engineOffAt = 3.4f;
    public float explosionAt = 4.0f;
    public float secondCaptionAt = 4.6f;
    /// <summary>Seconds into the explosion when the rocket itself disappears.</summary>
    public float wreckGoneAfter = 0.2f;
    public float finishAt = 7.6f;
    /// <summary>Units per second the rocket climbs while its engine burns.</summary>
    public float climbSpeed = 0.6f;

    public IntroRocket? rocket;
    /// <summary>The pilot, shown where the rocket was once the blast clears.</summary>
    public GameObject? pilot;
    public UiText? caption;
    public string firstCaption = "";
    public string secondCaption = "";

    private bool climbing;

    protected override void OnStart()
    {
        if (caption != null) caption.Text = firstCaption;
        if (pilot.Exists()) pilot.SetActive(false);
        rocket?.TurnOffEngine();
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return new WaitSeconds(engineOnAt);
        rocket?.TurnOnEngine();
        climbing = true;
        yield return new WaitSeconds(engineOffAt - engineOnAt);
        climbing = false;
        rocket?.TurnOffEngine();
        yield return new WaitSeconds(explosionAt - engineOffAt);
        rocket?.Explosion();
        // The blast hides the wreck: the rocket is gone once it clears.
        yield return new WaitSeconds(wreckGoneAfter);
        if (rocket?.offEngine.Exists() == true) rocket.offEngine!.SetActive(false);
        yield return new WaitSeconds(secondCaptionAt - explosionAt - wreckGoneAfter);
        if (caption != null) caption.Text = secondCaption;
        if (pilot.Exists() && rocket != null)
        {
            pilot!.Transform.Position = rocket.Transform.Position;
            pilot.SetActive(true);
        }
        yield return new WaitSeconds(finishAt - secondCaptionAt);
        rocket?.FinishIntro();
    }

    protected override void Update()
    {
        if (climbing && rocket != null)
        {
            var p = rocket.Transform.Position;
            rocket.Transform.Position = p with { Y = p.Y + climbSpeed * Time.DeltaTime };
        }
        var input = Runtime.Input;
        if (MenuInput.WasPressed(Runtime, MenuAction.Confirm) || MenuInput.WasPressed(Runtime, MenuAction.Back) ||
            (input.PointerPressedThisFrame && !input.PressCapturedByUi))
            Skip();
    }

    public void Skip() => rocket?.FinishIntro();
}
