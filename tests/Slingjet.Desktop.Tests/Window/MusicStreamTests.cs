namespace Slingjet.Desktop.Tests;

/// <summary>The music is streamed from Ogg Vorbis in the real window and heard without gaps.</summary>
[Collection("Window")]
public sealed class MusicStreamTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-music-" + Guid.NewGuid().ToString("N"));

    public MusicStreamTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheMenuTrackStreamsOnWithoutAGap()
    {
        string recording = Path.Combine(folder, "heard.raw");

        var run = GameProcess.Run(new[]
        {
            // Paced, so the run lasts its 2.5 s however quickly the menu's frames are drawn.
            "--scene", "MainMenu", "--frames", "150", "--fps", "60",
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        }, SoundRecording.Into(recording));

        Assert.True(run.ExitCode == 0, run.All);
        Assert.DoesNotContain("cannot be played", run.All);
        var heard = SoundRecording.Load(recording);
        Assert.True(heard.Peak() > 0.05f, $"the music was not heard (peak {heard.Peak()})");
        var (seconds, gap) = heard.Continuity();
        // Longer than any one streamed buffer, so several were handed over in turn, none of them late.
        Assert.True(seconds > 0.6, $"only {seconds:0.00} s heard");
        Assert.True(gap < 0.02, $"the music broke off for {gap:0.000} s");
    }
}
