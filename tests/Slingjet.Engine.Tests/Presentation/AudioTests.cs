/*
 * Drives audio sources, the mixer and the pitch conversion against a fake backend that keeps each
 * live voice's clip, volume, pitch and loop flag in a dictionary, so a test can read back what the
 * engine last sent. Setup builds a runtime with a looping music source and a short effect source,
 * and VoiceOf picks out the voice playing a given clip. Tests change a property or mixer parameter
 * after Play and look at the voice straight away, with no frame run in between. Others cover
 * missing hardware, the timing of a clip without a backend voice, and the readying of sounds
 * during a scene load.
 */
namespace Slingjet.Engine.Tests.Presentation;

public class AudioTests
{
    /// <summary>A backend that remembers what it was told; voices play until stopped.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// False reports no hardware at all, whereas FailOnPlay keeps the device reported and fails
        /// only when a voice is started, so both ways of losing sound can be tested.
        /// </summary>
        public bool Device = true;
        public bool FailOnPlay;
        /// <summary>
        /// Counts attempts, failed ones too, because it is raised before the exception is thrown.
        /// </summary>
        public int PlayCalls;
        public readonly Dictionary<int, (AudioClip Clip, float Volume, float Pitch, bool Loop)> Voices = new();
        /// <summary>
        /// Voice numbers start at 0 and are not reused, so a number kept after Stop cannot reach a
        /// later voice.
        /// </summary>
        private int next;

        public bool HasDevice => Device;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            PlayCalls++;
            if (FailOnPlay) throw new AudioDeviceUnavailableException("no audio hardware");
            Voices[next] = (clip, volume, pitch, loop);
            return next++;
        }

        public void Stop(int voice) => Voices.Remove(voice);

        public void SetVoice(int voice, float volume, float pitch)
        {
            // The tuple read out is a copy, so the changed one has to be stored back; clip and
            // loop stay as they were, and a stopped voice is ignored rather than revived.
            if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { Volume = volume, Pitch = pitch };
        }

        public bool IsPlaying(int voice) => Voices.ContainsKey(voice);

        /// <summary>
        /// Kept apart from PlayCalls so a test can show that a clip was readied without being
        /// played.
        /// </summary>
        public readonly List<string> Prepared = new();

        public void Prepare(AudioClip clip) => Prepared.Add(clip.Name);
    }

    private static readonly AudioClip Tune = new("tune", "tune.wav", 2f);
    private static readonly AudioClip Blip = new("blip", "blip.wav", 0.1f);

    /// <summary>
    /// Nothing is playing on return: each test starts the sources itself. Pass a backend to choose
    /// its failure flags before the runtime is built around it.
    /// </summary>
    private static (GameRuntime runtime, RecordingBackend backend, AudioSource music, AudioSource effects, GameLog log) Setup(RecordingBackend? backend = null)
    {
        backend ??= new RecordingBackend();
        var log = new GameLog(null, echoToConsole: false);
        var runtime = PresentationFixture.NewRuntime(backend, log);
        var music = new GameObject("AudioManager", runtime).AddComponent<AudioSource>(s => { s.Clip = Tune; s.Group = AudioGroup.Music; s.Loop = true; });
        var effects = new GameObject("Jump", runtime).AddComponent<AudioSource>(s => { s.Clip = Blip; s.Group = AudioGroup.Effects; });
        return (runtime, backend, music, effects, log);
    }

    /// <summary>
    /// Single also acts as a check: it throws when the clip has no voice or more than one.
    /// </summary>
    private static (float Volume, float Pitch) VoiceOf(RecordingBackend backend, AudioClip clip) =>
        backend.Voices.Values.Where(v => v.Clip == clip).Select(v => (v.Volume, v.Pitch)).Single();

    /// <summary>
    /// Decibels become gain as 10^(dB/20): -6 gives 0.501 and -20 gives 0.1. At -80 the formula
    /// gives 0.0001, which is 0 at the three decimals compared.
    /// </summary>
    [Theory]
    [InlineData(Mixer.MusicVolume, -80f, 0f, 1f)]
    [InlineData(Mixer.MusicVolume, -6f, 0.501f, 1f)]
    [InlineData(Mixer.SfxVolume, -80f, 1f, 0f)]
    [InlineData(Mixer.SfxVolume, -20f, 1f, 0.1f)]
    [InlineData(Mixer.SfxVolume, -200f, 1f, 0f)]
    public void Volume_parameters_reach_only_their_group_including_voices_already_playing(string parameter, float db, float musicGain, float effectsGain)
    {
        var (runtime, backend, music, effects, _) = Setup();
        music.Play();
        // At full source volume, the voice's volume is the mixer's gain alone.
        effects.Volume = 1f;
        effects.Play();

        // Set after both sources have started, so the new gain has to be pushed to live voices and
        // not just used for the next Play.
        Assert.True(runtime.Audio.Mixer.SetFloat(parameter, db));

        Assert.Equal(musicGain, VoiceOf(backend, Tune).Volume, 3);
        Assert.Equal(effectsGain, VoiceOf(backend, Blip).Volume, 3);
        Assert.True(runtime.Audio.Mixer.GetFloat(parameter, out float stored));
        // A level below SilenceDb reads back as SilenceDb; any other reads back as it was set.
        Assert.Equal(Math.Max(db, AudioMath.SilenceDb), stored);
    }

    [Fact]
    public void Mixer_pitch_multiplies_the_music_players_pitch_and_leaves_effects_alone()
    {
        var (runtime, backend, music, effects, _) = Setup();
        music.Play();
        effects.Pitch = 1.2f;
        effects.Play();

        // A full slow motion: the music player drops by 0.5, the mixer parameter rises by 0.5.
        music.Pitch = 0.5f;
        runtime.Audio.Mixer.SetFloat(Mixer.MixerPitch, 1.5f);

        // The two factors multiply, 0.5 x 1.5 = 0.75, while the effect keeps its own 1.2.
        Assert.Equal(0.75f, VoiceOf(backend, Tune).Pitch, 4);
        Assert.Equal(1.2f, VoiceOf(backend, Blip).Pitch, 4);
        runtime.Audio.Mixer.SetFloat(Mixer.MixerPitch, 1f);
        music.Pitch = 1f;
        // Putting both factors back gives exactly 1 again, so the product is worked out afresh and
        // does not build up over changes.
        Assert.Equal(1f, VoiceOf(backend, Tune).Pitch, 4);
    }

    [Fact]
    public void Unknown_and_not_a_number_parameters_are_refused_with_one_warning_each()
    {
        var (runtime, _, _, _, log) = Setup();
        var mixer = runtime.Audio.Mixer;

        Assert.False(mixer.SetFloat("masterVolume", 0));
        Assert.False(mixer.SetFloat("masterVolume", 0));
        Assert.False(mixer.GetFloat("masterVolume", out float v));
        Assert.Equal(0, v);
        Assert.False(mixer.SetFloat(Mixer.MixerPitch, float.NaN));
        Assert.True(mixer.GetFloat(Mixer.MixerPitch, out float pitch));

        // The refused NaN left the parameter at its starting value.
        Assert.Equal(1f, pitch);
        // Three refused calls for the unknown name share one line and the NaN adds the second, so
        // a repeated mistake cannot flood the log.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("masterVolume") || l.Contains("NaN")));
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_them_all()
    {
        var (_, backend, _, effects, _) = Setup();

        effects.PlayOneShot(Blip);
        effects.PlayOneShot(Blip, 0.5f);
        effects.Play();
        // Each one-shot takes a voice of its own beside the one Play uses: 2 + 1 = 3.
        Assert.Equal(3, backend.Voices.Count);
        Assert.Contains(backend.Voices.Values, v => Math.Abs(v.Volume - 0.5f) < 1e-4f);
        Assert.True(effects.IsPlaying);

        // The source has to remember its one-shot voices as well as its main one, or some would be
        // left in the backend here.
        effects.Stop();
        Assert.Empty(backend.Voices);
        Assert.False(effects.IsPlaying);
    }

    /// <summary>
    /// The first row has no device; the second reports one that throws at the first Play.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_device_the_game_runs_muted_after_one_warning(bool device, bool failOnPlay)
    {
        var backend = new RecordingBackend { Device = device, FailOnPlay = failOnPlay };
        var (runtime, _, music, effects, log) = Setup(backend);

        music.Play();
        effects.Play();
        effects.PlayOneShot(Blip);
        runtime.Audio.Mixer.SetFloat(Mixer.MusicVolume, -10);

        Assert.True(runtime.Audio.IsMuted);
        Assert.Single(log.Lines, l => l.Contains("muted"));
        // Once a Play has failed the backend is not tried again, although three sounds were asked
        // for.
        Assert.True(backend.PlayCalls <= 1);
        // Sources still behave: the looping music "plays" until stopped, the short effect times out.
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Without_voices_a_source_times_its_clip_in_real_time()
    {
        var runtime = PresentationFixture.NewRuntime();
        var source = new GameObject("s", runtime).AddComponent<AudioSource>(s => s.Clip = Blip);
        // Game time stands still at scale 0, so the clip's 0.1 seconds can run out only on
        // unscaled time.
        runtime.Time.TimeScale = 0;

        source.Play();
        Assert.True(source.IsPlaying);
        runtime.Run(10);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The result is log2 of the factor held to -1..1: 0.75 gives -0.415, and 4 would give 2 but
    /// stops at 1. Zero and NaN, which have no usable logarithm, go to the bottom of the range.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(0.75f, -0.415f)]
    [InlineData(4f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(float.NaN, -1f)]
    public void Pitch_factors_map_onto_the_backends_octave_range(float pitch, float octaves)
    {
        Assert.Equal(octaves, AudioMath.PitchToOctaves(pitch), 3);
    }

    [Fact]
    public void A_scenes_sounds_are_readied_as_it_loads_before_any_is_played()
    {
        var backend = new RecordingBackend();
        var runtime = PresentationFixture.NewRuntime(backend);
        runtime.Scenes.SetBuildList(new[] { "Level" });
        runtime.Scenes.RegisterBuilder("Level", r =>
        {
            var jump = r.Assets.Sound("jump");
            new GameObject("Jump", r).AddComponent<AudioSource>(s => s.Clip = jump);
        });

        // The builder only fetches the sound and attaches it to a source, so any Prepare call
        // comes from loading and not from playback.
        runtime.Scenes.LoadSceneNow(0);

        Assert.Contains("jump", backend.Prepared);
        Assert.Equal(0, backend.PlayCalls);
    }
}
