using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>The interface's click: plays its source when the button on its object is clicked or its toggle flips.</summary>
public sealed class UiSound : Component
{
    private AudioSource? source;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        GetComponent<UiButton>()?.OnClick.Subscribe(Play);
        GetComponent<UiToggle>()?.OnValueChanged.Subscribe(_ => Play());
    }

    public void Play() => source?.Play();
}
