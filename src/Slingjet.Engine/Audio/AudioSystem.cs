namespace Slingjet.Engine;

/// <summary>
/// The runtime's audio: the <see cref="Mixer"/>, the backend, and the voices the sources play. When the backend
/// has no device, or fails later, everything goes on muted after one warning line.
/// </summary>
public sealed class AudioSystem
{
    private struct Voice
    {
        public int Id;
        public AudioSource Owner;
        public float VolumeScale;
    }

    private readonly GameLog log;
    private readonly List<Voice> voices = new();
    private IAudioBackend backend;

    public AudioSystem(IAudioBackend? backend, GameLog log)
    {
        this.log = log;
        this.backend = backend ?? new NullAudioBackend();
        Mixer = new Mixer(log);
        Mixer.Changed += RefreshAll;
        bool hasDevice;
        try { hasDevice = this.backend.HasDevice; }
        catch (Exception ex) { Fail(ex); return; }
        if (!hasDevice) GoMuted("no audio device was found");
    }

    /// <summary>
    /// Asks the backend again whether it has a device, for a backend that opens it in the background and so
    /// answers late; without one the system goes muted (one warning), as it would have from the start.
    /// </summary>
    public void CheckDevice()
    {
        if (IsMuted) return;
        bool hasDevice;
        try { hasDevice = backend.HasDevice; }
        catch (Exception ex) { Fail(ex); return; }
        if (!hasDevice) GoMuted("no audio device was found");
    }

    public Mixer Mixer { get; }

    /// <summary>Readies the clips for play ahead of their first (a scene's sounds as it loads).</summary>
    public void Prepare(IEnumerable<AudioClip> clips)
    {
        if (IsMuted) return;
        try
        {
            foreach (var clip in clips) backend.Prepare(clip);
        }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>The backend in use (the silent one once muted).</summary>
    public IAudioBackend Backend => backend;

    /// <summary>True when running without sound because no device could be used.</summary>
    public bool IsMuted { get; private set; }

    /// <summary>Voices started and not yet seen to end.</summary>
    public int VoiceCount => voices.Count;

    internal int Play(AudioSource owner, AudioClip clip, float volumeScale, bool loop)
    {
        if (IsMuted) return -1;
        PruneEnded();
        int id;
        try { id = backend.Play(clip, Volume(owner, volumeScale), Pitch(owner), loop); }
        catch (Exception ex) { Fail(ex); return -1; }
        if (id >= 0) voices.Add(new Voice { Id = id, Owner = owner, VolumeScale = volumeScale });
        return id;
    }

    internal void Stop(int voice)
    {
        if (voice < 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Id == voice) voices.RemoveAt(i);
        if (IsMuted) return;
        try { backend.Stop(voice); }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>Stops every voice of a source (its main clip and its one-shots).</summary>
    internal void StopAll(AudioSource owner) => StopVoicesOf(owner);

    /// <summary>Stops every voice (a game being left for another that plays on the same backend).</summary>
    public void StopEverything() => StopVoicesOf(null);

    // Null stops every source's voices.
    private void StopVoicesOf(AudioSource? owner)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (owner != null && voices[i].Owner != owner) continue;
            int id = voices[i].Id;
            voices.RemoveAt(i);
            if (IsMuted) continue;
            try { backend.Stop(id); }
            catch (Exception ex) { Fail(ex); return; }
        }
    }

    internal bool IsPlaying(int voice)
    {
        if (voice < 0 || IsMuted) return false;
        try { return backend.IsPlaying(voice); }
        catch (Exception ex) { Fail(ex); return false; }
    }

    /// <summary>Pushes a source's volume and pitch to its voices.</summary>
    internal void Refresh(AudioSource owner)
    {
        if (IsMuted) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Owner != owner) continue;
            try { backend.SetVoice(v.Id, Volume(owner, v.VolumeScale), Pitch(owner)); }
            catch (Exception ex) { Fail(ex); return; }
        }
    }

    private void RefreshAll()
    {
        if (IsMuted) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            try { backend.SetVoice(v.Id, Volume(v.Owner, v.VolumeScale), Pitch(v.Owner)); }
            catch (Exception ex) { Fail(ex); return; }
        }
    }

    /// <summary>Final gain of a voice: source volume × one-shot scale × group gain (0 when the source is muted).</summary>
    public float Volume(AudioSource source, float volumeScale = 1f) =>
        source.Mute ? 0f : Math.Clamp(source.Volume * volumeScale, 0f, 1f) * Mixer.GroupGain(source.Group);

    /// <summary>Final pitch factor of a voice: source pitch × group pitch.</summary>
    public float Pitch(AudioSource source) => source.Pitch * Mixer.GroupPitch(source.Group);

    private void PruneEnded()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            bool playing;
            try { playing = backend.IsPlaying(voices[i].Id); }
            catch (Exception ex) { Fail(ex); return; }
            if (!playing) voices.RemoveAt(i);
        }
    }

    private void Fail(Exception ex) => GoMuted(ex is AudioDeviceUnavailableException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}");

    private void GoMuted(string reason)
    {
        if (IsMuted) return;
        IsMuted = true;
        voices.Clear();
        backend = new NullAudioBackend();
        log.Warning($"Audio unavailable ({reason}); the game runs muted.");
    }
}
