using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>Shows "God mode" on screen while god mode is on.</summary>
public sealed class CheatUIManager : Component
{
    public string godModeText = "God mode";
    public UiText? cheatTextObject;
    public PlayerManager? playerManager;

    protected override void OnCreate()
    {
        playerManager = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerManager>();
        cheatTextObject = Runtime.FindWithTag(Tags.CheatText)?.GetComponent<UiText>();
    }

    protected override void OnStart()
    {
        // The canvas may have been made before the player; look again rather than stay deaf.
        if (!playerManager.Exists()) playerManager = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerManager>();
        if (!cheatTextObject.Exists()) cheatTextObject = Runtime.FindWithTag(Tags.CheatText)?.GetComponent<UiText>();
        playerManager?.OnGodMode.Subscribe(SetGodMode);
    }

    public void SetGodMode(bool isEnabled)
    {
        if (cheatTextObject != null) cheatTextObject.Text = isEnabled ? godModeText : "";
    }
}
