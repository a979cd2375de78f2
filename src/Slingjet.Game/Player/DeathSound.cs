using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Plays the death sound at every death of the player.</summary>
public sealed class DeathSound : Component
{
    public PlayerDeath? playerDeath;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        playerDeath ??= GetComponentInParent<PlayerDeath>();
        playerDeath?.OnDeath.Subscribe(PlaySound);
    }

    public void PlaySound() => audioSource?.Play();
}
