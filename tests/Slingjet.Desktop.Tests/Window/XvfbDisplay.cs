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
        // Xvfb picks a free display itself (stale locks of dead servers included) and writes its number on stdout.
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException("No X display could be started with Xvfb.");
        }
        return new XvfbDisplay(server, $":{n}");
    }

    /// <summary>Waits for the game's window to be shown and returns its id.</summary>
    /// <remarks>
    /// Only a mapped window counts: the window library first makes a hidden stand-in of the same name, which it
    /// destroys once the real window exists, and input sent to that one's id was all lost.
    /// </remarks>
    public string WaitForWindow(Process game, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            string id = XdoTool("search", "--onlyvisible", "--name", "Slingjet").Trim();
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
        // A polite end, so the server removes its lock and socket.
        if (!server.HasExited)
        {
            using (var kill = Process.Start("kill", new[] { "-TERM", server.Id.ToString(CultureInfo.InvariantCulture) })) kill.WaitForExit();
            if (!server.WaitForExit(5000)) server.Kill();
        }
        server.Dispose();
    }
}
