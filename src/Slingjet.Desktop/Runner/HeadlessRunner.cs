using Slingjet.Engine;

namespace Slingjet.Desktop.Runner;

/// <summary>Runs the game without a window at a fixed frame time: the base of scripted tests and replays.</summary>
public static class HeadlessRunner
{
    public static int Run(RunnerOptions options, GameRuntime runtime, InputScript? script)
    {
        runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        using var trace = options.TraceFile != null ? new TraceWriter(options.TraceFile) : null;
        var stats = options.Stats ? new FrameStats() : null;
        long limit = options.Frames ?? long.MaxValue;
        for (long frame = 0; frame < limit && !runtime.QuitRequested; frame++)
        {
            script?.Apply(frame, runtime.Input, options.Height);
            stats?.BeginFrame();
            runtime.Frame(options.FrameSeconds);
            stats?.EndFrame();
            trace?.WriteFrame(frame, runtime);
        }
        // The end of --frames (or a quit from the game) ends the run as closing the window does.
        GameEnd.Quit(runtime);
        if (stats != null) Console.WriteLine(stats.ToJson());
        return 0;
    }
}
