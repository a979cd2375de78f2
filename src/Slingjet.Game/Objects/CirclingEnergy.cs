using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>
/// A spark circling an instant booster while it is ready: every <see cref="circleInterval"/> its animator gets
/// "Circle". Each start turns it to a random angle from the run's generator, so boosters do not spin in step.
/// </summary>
public sealed class CirclingEnergy : Component
{
    public const string CircleTrigger = "Circle";
    public const string MissingAnimatorWarning = "Cannot start circling because animator is null.";

    /// <summary>Seconds of scaled time between two "Circle" triggers.</summary>
    public float circleInterval = 1f;

    public Animator? animator;
    public bool active = true;

    private SpriteRenderer? sprite;
    private readonly Action circle;

    public CirclingEnergy() => circle = Circle;

    protected override void OnCreate() => sprite ??= GetComponent<SpriteRenderer>();

    public void StartCircling()
    {
        if (animator == null)
        {
            Runtime.Log.Warning(MissingAnimatorWarning);
            return;
        }
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = true;
        active = true;
        SetRandomRotation();
        After(circleInterval, circle);
    }

    /// <summary>Hides the spark; a round already waiting still fires once.</summary>
    public void StopCircling()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        active = false;
    }

    /// <summary>A whole number of degrees from 0 to 358 about the axis out of the screen.</summary>
    public void SetRandomRotation() => Transform.Rotation = Runtime.Random.Range(0, 359);

    /// <summary>
    /// One round of a chain of circles, an interval after the last: trigger, and go again as long as the energy is
    /// active. A round already waiting when the energy stops still fires, so a booster back before it ends runs two
    /// chains.
    /// </summary>
    private void Circle()
    {
        animator?.SetTrigger(CircleTrigger);
        if (active) After(circleInterval, circle);
    }
}
