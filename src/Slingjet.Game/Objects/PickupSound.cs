using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>Plays its sound on each pickup of the fuel it listens to.</summary>
public sealed class PickupSound : Component
{
    public Fuel? fuel;

    private AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart() => fuel?.OnPickUp.Subscribe(PlaySound);

    public void PlaySound() => audioSource?.Play();
}
