using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Player;

/// <summary>The in-game interface's part of slow motion: fades the overlay group in and out with it.</summary>
public sealed class UIManager : Component
{
    /// <summary>Seconds (scaled) of each overlay fade.</summary>
    public float slowMotionFadeTime = 0.2f;

    /// <summary>The overlay shown during slow motion, handed over by the scene bootstrap.</summary>
    public UiGroup? slowMotionGroup;

    public GameObject? player;
    public SlowMotion? playerSlowMotion;

    protected override void OnCreate() => player = Runtime.FindWithTag(Tags.Player);

    protected override void OnStart() => InitializeSlowMotionEffect();

    public void InitializeSlowMotionEffect()
    {
        // The player may have been made after the canvas; look again rather than stay deaf.
        if (!player.Exists()) player = Runtime.FindWithTag(Tags.Player);
        playerSlowMotion = player?.GetComponent<SlowMotion>();
        if (playerSlowMotion == null) return;
        playerSlowMotion.OnSlowMotionActivated.Subscribe(ShowSlowMotion);
        playerSlowMotion.OnSlowMotionDeActivated.Subscribe(HideSlowMotion);
    }

    public void ShowSlowMotion()
    {
        if (slowMotionGroup.Exists()) Runtime.Tweens.Fade(slowMotionGroup, 1f, slowMotionFadeTime);
    }

    public void HideSlowMotion()
    {
        if (slowMotionGroup.Exists()) Runtime.Tweens.Fade(slowMotionGroup, 0f, slowMotionFadeTime);
    }

    public void SetSlowMotionGroup(UiGroup group) => slowMotionGroup = group;
}
