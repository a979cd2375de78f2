using Slingjet.Engine;
using Slingjet.Game.Flow;

namespace Slingjet.Game.Menus;

/// <summary>The intro's rocket: its engine burns, goes idle, the rocket explodes, and the intro hands over to the first level.</summary>
public sealed class IntroRocket : Component
{
    public GameObject? onEngine;
    public GameObject? offEngine;
    public GameObject? explosion;

    public void TurnOnEngine()
    {
        SetShown(explosion, false);
        SetShown(onEngine, true);
        SetShown(offEngine, false);
    }

    public void TurnOffEngine()
    {
        SetShown(onEngine, false);
        SetShown(offEngine, true);
    }

    public void Explosion() => SetShown(explosion, true);

    public void FinishIntro()
    {
        if (SceneExit.TryLeave(this)) LevelManager.Instance(Runtime)?.LoadNextScene(false, false, true);
    }

    private static void SetShown(GameObject? part, bool shown)
    {
        if (part.Exists()) part.SetActive(shown);
    }
}
