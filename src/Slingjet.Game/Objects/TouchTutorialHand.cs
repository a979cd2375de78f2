using Slingjet.Engine;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Objects;

/// <summary>The hint that teaches the hop: shown from the start, it fades away at the first hop (it records nothing).</summary>
public sealed class TouchTutorialHand : Component
{
    /// <summary>Seconds of the fade-out, and of the wait before the hint is removed.</summary>
    private const float FadeSeconds = 2f;

    public bool active = true;
    public PlayerMovement? playerMovement;

    private SpriteRenderer? sprite;
    private Action? turnOff;
    private readonly Action remove;

    public TouchTutorialHand() => remove = Remove;

    protected override void OnStart()
    {
        if (ProgressionManager.Instance(Runtime) is { } progression && progression.GetDisplayedTutorial())
        {
            Runtime.Destroy(GameObject);
            return;
        }
        sprite = GetComponent<SpriteRenderer>();
        playerMovement = Runtime.FindFirst<PlayerMovement>();
        turnOff = TurnOff;
        playerMovement?.OnHop.Subscribe(turnOff);
    }

    public void TurnOff()
    {
        if (active) FadeAndDeactivate();
    }

    /// <summary>Fades out, then goes for good.</summary>
    public void FadeAndDeactivate()
    {
        if (!After(FadeSeconds, remove).IsPending) return;
        if (sprite != null) Runtime.Tweens.Fade(sprite, 0f, FadeSeconds);
        active = false;
    }

    private void Remove()
    {
        if (turnOff != null) playerMovement?.OnHop.Unsubscribe(turnOff);
        Runtime.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (turnOff != null) playerMovement?.OnHop.Unsubscribe(turnOff);
    }
}
