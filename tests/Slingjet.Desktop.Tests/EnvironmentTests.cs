namespace Slingjet.Desktop.Tests;

/// <summary>The game started where something it counts on is missing: no display, no home folder.</summary>
[Collection("Runner")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class EnvironmentTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-env-" + Guid.NewGuid().ToString("N"));

    public EnvironmentTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void WithoutAnyDisplayAnOpenEndedRunExitsWithTheNoWindowCode()
    {
        var start = GameProcess.StartInfo(new[] { "--data-dir", folder, "--config-dir", folder }, null, display: null);
        start.Environment.Remove("SDL_VIDEODRIVER");

        var run = GameProcess.Run(start);

        Assert.True(run.ExitCode == WindowLauncher.NoWindowExitCode, run.All);
        Assert.Contains("the game window cannot be opened: there is no display", run.Error);
        Assert.Contains("--headless runs without one", run.Error);
    }

    [Fact]
    public void ADisplayThatCannotBeReachedIsTheSameNoWindowExit()
    {
        // A display number no X server of this machine listens on: SDL would fall back to drawing nowhere.
        int unused = Enumerable.Range(9000, 900).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var start = GameProcess.StartInfo(new[] { "--data-dir", folder, "--config-dir", folder }, null, display: null);
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["DISPLAY"] = $":{unused}";

        var run = GameProcess.Run(start);

        Assert.True(run.ExitCode == WindowLauncher.NoWindowExitCode, run.All);
        Assert.Contains($"the game window cannot be opened: the display cannot be reached (DISPLAY=:{unused}", run.Error);
    }

    [RootFact]
    public void WithoutAHomeTheGameSaysSoOnceAndWritesNothingAnywhere()
    {
        // An account the system does not list (uid 12345) with HOME and the XDG folders unset has no home at all.
        string cwd = Path.Combine(folder, "started-here");
        Directory.CreateDirectory(cwd);
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(cwd, (UnixFileMode)0b111_111_111);
        var start = GameProcess.StartInfo(new[] { "--headless", "--scene", "W1-1", "--frames", "30" }, null, display: null, unprivileged: true, user: 12345);
        foreach (var variable in new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME" }) start.Environment.Remove(variable);
        start.WorkingDirectory = cwd;

        var run = GameProcess.Run(start);

        Assert.True(run.ExitCode == 0, run.All);
        var warning = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("[warning]"));
        Assert.Contains("there is no home folder", warning);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "slingjet-unwritten")));
    }
}

/// <summary>A test that must start the game as another account, which only root can do; skipped, saying so, otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (Environment.UserName != "root") Skip = "runs the game as an account the system does not list, which needs root";
    }
}
