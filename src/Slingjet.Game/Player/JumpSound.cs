using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Plays the jump sound at a random pitch on every jump (hops stay silent).</summary>
public sealed class JumpSound : Component
{
    public PlayerMovement? playerMovement;
    public float minPitch = 0.8f;
    public float maxPitch = 1.3f;
    public AudioSource? audioSource;

    private readonly Random random = new();

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart() => playerMovement?.OnJump.Subscribe(PlaySound);

    public void PlaySound()
    {
        if (audioSource == null) return;
        audioSource.Pitch = RandomInclusive(minPitch, maxPitch);
        audioSource.Play();
    }

    /// <summary>A uniform value with both ends included.</summary>
    private float RandomInclusive(float min, float max)
    {
        double unit = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * unit);
    }
}
