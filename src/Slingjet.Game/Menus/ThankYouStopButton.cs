using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>The thank-you screen's stop button: back to the main menu.</summary>
public sealed class ThankYouStopButton : Component
{
    public void ReturnToMainMenu()
    {
        if (SceneExit.TryLeave(this)) Runtime.Scenes.LoadScene(0);
    }
}
