using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>Plays its sound whenever its checkpoint activates.</summary>
public sealed class ActivateSound : Component
{
    public Checkpoint? checkpoint;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    // Never unsubscribed: the checkpoint and this sound live and die with the same scene.
    protected override void OnStart() => checkpoint?.OnActivate.Subscribe(PlaySound);

    public void PlaySound() => audioSource?.Play();
}
