using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>Keeps the menu track playing in a menu scene (it goes on without a restart when it already plays).</summary>
public sealed class MenuMusic : Component
{
    protected override void OnStart() => AudioManager.Instance(Runtime)?.StartMenuTrack();
}
