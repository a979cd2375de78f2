namespace Slingjet.Engine;

/// <summary>What a mixer parameter controls.</summary>
public enum MixerParameterKind
{
    /// <summary>A level in decibels (-80 silence, 0 full) multiplied into the group's gain.</summary>
    VolumeDb,
    /// <summary>A playback-rate factor (1 normal) multiplied into the group's pitch.</summary>
    Pitch,
}

/// <summary>
/// The audio mixer: named parameters routed to the Music and Effects groups.
/// "musicVolume" (dB) sets the Music level, "sfxVolume" (dB) the Effects level, and "mixerPitch" is a pitch factor
/// of the Music group.
/// </summary>
/// <remarks>
/// Why "mixerPitch" belongs to the music: during slow motion the game lowers the music player's pitch and raises
/// "mixerPitch" by the same amount, a pitch-shifter trick that keeps the tune recognisable while it slows. This
/// backend cannot stretch time, so the two multiply: the music sinks gently (1 × 1 → 0.5 × 1.5 = 0.75 at the end
/// of a full slow motion) while the effects keep their pitch. <see cref="Expose"/> can route it elsewhere.
/// </remarks>
public sealed class Mixer
{
    public const string MusicVolume = "musicVolume";
    public const string SfxVolume = "sfxVolume";
    public const string MixerPitch = "mixerPitch";

    // Pitch factors are kept in a range every backend can honour; outside it they are clamped, never rejected.
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 10f;

    private sealed class Parameter
    {
        public required string Name;
        public required AudioGroup Group;
        public required MixerParameterKind Kind;
        public required float Default;
        public float Value;
    }

    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    private readonly GameLog? log;
    private HashSet<string>? warned;
    private readonly float[] groupGain = new float[2];
    private readonly float[] groupPitch = new float[2];

    public Mixer(GameLog? log = null)
    {
        this.log = log;
        Expose(MusicVolume, AudioGroup.Music, MixerParameterKind.VolumeDb, 0f);
        Expose(SfxVolume, AudioGroup.Effects, MixerParameterKind.VolumeDb, 0f);
        Expose(MixerPitch, AudioGroup.Music, MixerParameterKind.Pitch, 1f);
    }

    /// <summary>Counts changes, so voices are refreshed only when something moved.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a parameter changed.</summary>
    internal event Action? Changed;

    /// <summary>Adds (or re-routes) a named parameter.</summary>
    public void Expose(string name, AudioGroup group, MixerParameterKind kind, float defaultValue)
    {
        parameters[name] = new Parameter { Name = name, Group = group, Kind = kind, Default = defaultValue, Value = defaultValue };
        Recompute();
    }

    /// <summary>Sets a parameter (decibels for volumes, a factor for pitch). False, with one warning, for an unknown name or NaN.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.TryGetValue(name, out var p)) { WarnOnce(name, $"Audio mixer has no parameter '{name}'."); return false; }
        if (float.IsNaN(value)) { WarnOnce(name + "#nan", $"Audio mixer parameter '{name}' cannot be set to NaN; kept {p.Value}."); return false; }
        if (p.Kind == MixerParameterKind.Pitch) value = Math.Clamp(value, MinPitch, MaxPitch);
        else value = Math.Clamp(value, AudioMath.SilenceDb, AudioMath.MaxDb);
        if (p.Value == value) return true;
        p.Value = value;
        Recompute();
        return true;
    }

    /// <summary>Reads a parameter; false (value 0) when the mixer has no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (parameters.TryGetValue(name, out var p)) { value = p.Value; return true; }
        value = 0;
        return false;
    }

    /// <summary>Puts a parameter back to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!parameters.TryGetValue(name, out var p)) return false;
        return SetFloat(name, p.Default);
    }

    /// <summary>Linear gain of a group (product of its volume parameters).</summary>
    public float GroupGain(AudioGroup group) => groupGain[(int)group];

    /// <summary>Pitch factor of a group (product of its pitch parameters).</summary>
    public float GroupPitch(AudioGroup group) => groupPitch[(int)group];

    public bool IsSilent(AudioGroup group) => groupGain[(int)group] <= 0f;

    private void Recompute()
    {
        for (int g = 0; g < groupGain.Length; g++) { groupGain[g] = 1f; groupPitch[g] = 1f; }
        foreach (var p in parameters.Values)
        {
            int g = (int)p.Group;
            if (p.Kind == MixerParameterKind.VolumeDb) groupGain[g] *= AudioMath.DbToGain(p.Value);
            else groupPitch[g] *= p.Value;
        }
        Version++;
        Changed?.Invoke();
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) log?.Warning(message);
    }
}
