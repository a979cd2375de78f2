using System.Runtime.InteropServices;
using Slingjet.Desktop.Window;
using Slingjet.Engine;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The SDL sound backend itself, in this process, on SDL's disk driver (what it plays is written to a file): the
/// device's callback with nothing to play, a track whose file breaks while it plays, and a device lost mid-play.
/// Whatever goes wrong costs sound, never the game: one warning, and the rest plays on or the game runs muted.
/// </summary>
[Collection("SdlAudio")]
public sealed class SdlAudioBackendTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-sdlaudio-" + Guid.NewGuid().ToString("N"));
    private readonly string heard;
    private readonly GameLog log = new(null, echoToConsole: false);

    public SdlAudioBackendTests()
    {
        Directory.CreateDirectory(folder);
        heard = Path.Combine(folder, "heard.raw");
        // SDL reads these from the C environment when it opens the device, not from .NET's copy of it.
        foreach (var (name, value) in SoundRecording.Into(heard)) Assert.Equal(0, SetEnv(name, value, 1));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static string Sound(string file) => Path.Combine(AppContext.BaseDirectory, "content", "audio", file);

    private SdlAudioBackend Open()
    {
        var backend = new SdlAudioBackend(log, Task.CompletedTask);
        backend.AwaitDevice();
        Assert.True(backend.HasDevice, string.Join("\n", log.Lines));
        return backend;
    }

    private static void WaitUntil(Func<bool> condition, string failure)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail(failure);
            Thread.Sleep(10);
        }
    }

    private IEnumerable<string> Warnings => log.Lines.Where(l => l.Contains("warning", StringComparison.OrdinalIgnoreCase));

    [Fact]
    public void A_device_asking_for_sound_while_no_voice_plays_gets_silence()
    {
        using (Open())
            // A quarter of a second of buffers, every one of them filled with nothing.
            WaitUntil(() => File.Exists(heard) && new FileInfo(heard).Length > SoundRecording.Rate * 8 / 4, "the device asked for no buffers");
        var recording = SoundRecording.Load(heard);
        Assert.True(recording.Samples.Length > 0);
        Assert.Equal(0f, recording.Peak());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_track_that_cannot_be_decoded_once_it_plays_falls_silent_with_one_warning_and_the_effects_play_on()
    {
        // Taken for music by its name; its stream finds out on its own thread, after the voice has started.
        string track = Path.Combine(folder, "broken.ogg");
        File.WriteAllBytes(track, Enumerable.Range(0, 65536).Select(i => (byte)(i * 37 + 11)).ToArray());
        var trackClip = new AudioClip("broken", track);
        var effect = new AudioClip("hop", Sound("hop.wav"));

        using var backend = Open();
        int music1 = backend.Play(trackClip, 1f, 0f, loop: true);
        int loop = backend.Play(effect, 1f, 0f, loop: true);
        Assert.True(music1 >= 0 && loop >= 0);
        WaitUntil(() => !backend.IsPlaying(music1), "the broken track never ended");

        Assert.Single(Warnings);
        Assert.Contains(Warnings, w => w.Contains("broken.ogg", StringComparison.Ordinal));
        Assert.True(backend.IsPlaying(loop), "the effect stopped with the track");
        // Its clip stays silent from then on, without a second warning.
        Assert.Equal(-1, backend.Play(trackClip, 1f, 0f, loop: true));
        Assert.Single(Warnings);
        long before = new FileInfo(heard).Length;
        WaitUntil(() => new FileInfo(heard).Length > before + SoundRecording.Rate * 8 / 4, "the device stopped asking for sound");
        var after = SoundRecording.Load(heard).Samples.Skip((int)(before / 8)).ToArray();
        Assert.True(after.Max(MathF.Abs) > 0.01f, "the effect was not heard after the track broke");
    }

    [Fact]
    public void A_device_lost_while_playing_mutes_the_game_with_one_warning()
    {
        var backend = Open();
        var runtime = new GameRuntime(new EngineOptions { Log = log, AudioBackend = backend });
        try
        {
            var speaker = new GameObject("Speaker", runtime).AddComponent<AudioSource>(s =>
            {
                s.Clip = new AudioClip("hop", Sound("hop.wav"));
                s.Loop = true;
            });
            for (int i = 0; i < 3; i++) runtime.Frame(GameTime.FixedStep);
            speaker.Play();
            runtime.Frame(GameTime.FixedStep);
            Assert.True(speaker.IsPlaying);
            Assert.False(runtime.Audio.IsMuted);

            // As when the sound card is unplugged: SDL no longer knows the device and never asks it for sound again.
            SdlAudio.CloseAudioDevice(backend.Device);
            runtime.Frame(GameTime.FixedStep);
            // The next question about a sound finds out (the music's and the effects' owners ask every frame).
            Assert.True(speaker.IsPlaying, "a looped sound plays on, muted, as far as the game can tell");

            Assert.True(runtime.Audio.IsMuted);
            var warning = Assert.Single(Warnings);
            Assert.Contains("the audio device was lost", warning, StringComparison.Ordinal);
            // The game goes on, silently, and says nothing more.
            speaker.PlayOneShot(new AudioClip("jump", Sound("jump.wav")));
            for (int i = 0; i < 5; i++) runtime.Frame(GameTime.FixedStep);
            Assert.Single(Warnings);
        }
        finally { backend.Dispose(); }
    }
}
