using Slingjet.Desktop.Runner;
using Slingjet.Engine;

namespace Slingjet.Desktop;

/// <summary>Opens the game window. Until the window host exists the game runs headless in real time.</summary>
public static class WindowLauncher
{
    public static int Run(RunnerOptions options, GameRuntime runtime, InputScript? script)
    {
        runtime.Log.Warning("The window is not available in this build; running without one.");
        return HeadlessRunner.Run(options, runtime, script);
    }
}
