using System.Collections;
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
    private WaitSeconds? intervalWait;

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
        StartRoutine(Circle());
    }

    /// <summary>Hides the spark; a <see cref="Circle"/> already waiting still fires once.</summary>
    public void StopCircling()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        active = false;
    }

    /// <summary>A whole number of degrees from 0 to 358 about the axis out of the screen.</summary>
    public void SetRandomRotation() => Transform.Rotation = Runtime.Random.Range(0, 359);

    /// <summary>
    /// One chain of circles: wait the interval, trigger, and go again as long as the energy is active when the next
    /// round begins (looped in place rather than one new routine per round, so circling allocates nothing). A round
    /// already waiting when the energy stops still fires, so a booster back before it ends runs two chains.
    /// </summary>
    public IEnumerator Circle()
    {
        while (true)
        {
            if (!active)
            {
                yield return null;
                yield break;
            }
            if (intervalWait == null || intervalWait.Seconds != circleInterval) intervalWait = new WaitSeconds(circleInterval);
            yield return intervalWait;
            animator?.SetTrigger(CircleTrigger);
        }
    }
}
