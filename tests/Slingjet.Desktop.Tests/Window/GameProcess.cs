using System.Diagnostics;

namespace Slingjet.Desktop.Tests;

/// <summary>Runs the built game (Slingjet.dll beside the tests) as its own process, as a player would start it.</summary>
public static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string All => Output + Error;
    }

    /// <summary>
    /// Starts the game with no display at all, so SDL draws through its offscreen driver, and with the given
    /// SDL's silent audio driver unless the test names another (SDL_AUDIODRIVER, see <see cref="SoundRecording"/>).
    /// </summary>
    /// <param name="unprivileged">Run as a user that file permissions bind: as root, the game runs as "nobody" (uid 65534).</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, bool unprivileged = false)
    {
        return Run(StartInfo(args, environment, display: null, unprivileged));
    }

    /// <summary>Runs a start prepared by <see cref="StartInfo"/> (and changed as a test needs) to its end.</summary>
    public static Result Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {Timeout.TotalSeconds} s.\n{error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game in a real X window on the given display (an Xvfb server), without waiting.</summary>
    public static Process StartOnDisplay(string display, IEnumerable<string> args)
    {
        var start = StartInfo(args, null, display, unprivileged: false);
        var process = Process.Start(start)!;
        // Drained as it comes: a game writing more than a pipe holds would otherwise stop in mid-frame, and
        // every click and key sent to it after that would seem lost. The last lines are kept for messages.
        process.OutputDataReceived += (_, e) => Keep(process, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(process, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, Queue<string>> lastLines = new();

    private static void Keep(Process process, string? line)
    {
        if (line == null) return;
        var lines = lastLines.GetOrCreateValue(process);
        lock (lines)
        {
            lines.Enqueue(line);
            while (lines.Count > 40) lines.Dequeue();
        }
    }

    /// <summary>The last lines a game started on a display wrote (stdout and stderr), for a failure's message.</summary>
    public static string LastOutput(Process process)
    {
        if (!lastLines.TryGetValue(process, out var lines)) return "";
        lock (lines) return string.Join("\n", lines);
    }

    /// <param name="user">The user id to run as, when the tests run as root (<paramref name="unprivileged"/>: 65534, "nobody").</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string>? environment, string? display,
                                             bool unprivileged = false, int user = 65534)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Slingjet.dll");
        if (!File.Exists(game)) throw new FileNotFoundException("The game is not built beside the tests.", game);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        bool drop = unprivileged && Environment.UserName == "root";
        var start = new ProcessStartInfo(drop ? "setpriv" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (drop)
            foreach (var a in new[] { $"--reuid={user}", $"--regid={user}", "--clear-groups", host }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        }
        else
        {
            start.Environment["DISPLAY"] = display;
            start.Environment["SDL_VIDEODRIVER"] = "x11";
        }
        start.Environment["SDL_AUDIODRIVER"] = "dummy";
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        return start;
    }
}
