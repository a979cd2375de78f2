using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Plays the jump sound at a random pitch on every jump (hops stay silent).</summary>
public sealed class JumpSound : Component
{
    public PlayerMovement? playerMovement;
    public float minPitch = 0.8f;
    public float maxPitch = 1.3f;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart() => playerMovement?.OnJump.Subscribe(PlaySound);

    public void PlaySound()
    {
        if (audioSource == null) return;
        audioSource.Pitch = Runtime.Random.Range(minPitch, maxPitch);
        audioSource.Play();
    }
}
