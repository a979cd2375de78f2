using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;

namespace Slingjet.Game.Objects;

/// <summary>
/// A pickup the player gathers by touching it with the body collider. Its object carries a trigger collider, a
/// sprite, an animator with the trigger "Collect" and an audio source with the pickup sound.
/// </summary>
public abstract class Collectable : Component
{
    public const string CollectTrigger = "Collect";

    public Collider? ownCollider;
    public Animator? animator;
    public AudioSource? audioSource;
    /// <summary>The scene's player manager, found at the first collection.</summary>
    public PlayerManager? player;

    /// <summary>
    /// The collect animation's clip: when it has played, the collectable turns itself off (the binding the
    /// authored animation makes). Empty leaves the collected object showing its last frame.
    /// </summary>
    public string turnOffAfterClip = "";

    private Action<AnimationClip>? onClipEnded;

    protected override void OnCreate()
    {
        ownCollider = GetComponent<Collider>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        audioSource = GetComponentInChildren<AudioSource>(includeInactive: true);
        if (animator != null && turnOffAfterClip.Length > 0)
        {
            onClipEnded = OnClipEnded;
            animator.ClipEnded.Subscribe(onClipEnded);
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // Only the body collider collects; the feet and any other collider of the player pass over it.
        if (other.GameObject.Layer == GameLayers.Body) Collect();
    }

    public virtual void Collect()
    {
        if (ownCollider != null) ownCollider.Enabled = false;
        animator?.SetTrigger(CollectTrigger);
        if (!player.Exists()) player = Runtime.FindFirst<PlayerManager>();
        player?.Collect(this);
    }

    /// <summary>Plays the pickup sound, its pitch raised by the collection streak's addition (which stays).</summary>
    public void PlaySFX(float pitchAddition)
    {
        if (audioSource == null) return;
        audioSource.Pitch += pitchAddition;
        audioSource.Play();
    }

    public virtual void TurnOff() => GameObject.SetActive(false);

    private void OnClipEnded(AnimationClip clip)
    {
        if (clip.Name == turnOffAfterClip && ownCollider != null && !ownCollider.Enabled) TurnOff();
    }
}
