using System.Diagnostics;
using System.Globalization;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) for one test, driven by xdotool as a player's mouse and keyboard would be. Its
/// clicks and key taps are instant (press and release back to back), as a touchpad's tap-to-click sends them.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process server;

    public string Name { get; }

    private XvfbDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>Why the X tests cannot run here, or null when Xvfb and xdotool are installed.</summary>
    public static string? Missing =>
        !File.Exists("/usr/bin/Xvfb") ? "Xvfb is not installed (apt: xvfb)"
        : !File.Exists("/usr/bin/xdotool") ? "xdotool is not installed (apt: xdotool)"
        : null;

    public static XvfbDisplay Start(int width = 1280, int height = 720)
    {
        // A free display number: no lock file, and the server must come up on it.
        for (int n = 140 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (HeldByLiveServer($"/tmp/.X{n}-lock")) continue;
            var start = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbDisplay(server, $":{n}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("No X display could be started with Xvfb.");
    }

    /// <summary>
    /// A lock file whose server still runs. A server killed without its clean-up leaves its lock behind; Xvfb takes
    /// such a display over itself, so runs that crashed earlier do not use up the numbers.
    /// </summary>
    private static bool HeldByLiveServer(string lockFile)
    {
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Waits for the game's window and returns its id.</summary>
    public string WaitForWindow(Process game, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            string id = XdoTool("search", "--name", "Slingjet").Trim();
            if (id.Length > 0) return id.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException(game.HasExited ? $"the game exited with {game.ExitCode}: {game.StandardError.ReadToEnd()}" : "no game window appeared");
    }

    /// <summary>An instant click (press and release back to back) at a window pixel, top-left origin.</summary>
    public void Click(string window, int x, int y) =>
        XdoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>An instant key tap (X key name, e.g. "Escape").</summary>
    public void Key(string window, string key) => XdoTool("key", "--window", window, key);

    public string XdoTool(params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
