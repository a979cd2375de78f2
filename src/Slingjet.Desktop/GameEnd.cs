using Slingjet.Engine;

namespace Slingjet.Desktop;

/// <summary>
/// How every run ends, in the window or headless: the progress made in a level is saved, as quitting does. A
/// headless run is so a faithful stand-in for play.
/// </summary>
public static class GameEnd
{
    public static void Quit(GameRuntime runtime) => Slingjet.Game.Flow.GameManager.Instance(runtime)?.OnApplicationQuit();
}
