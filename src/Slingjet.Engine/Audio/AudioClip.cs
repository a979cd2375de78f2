namespace Slingjet.Engine;

/// <summary>A sound file known by name; its samples are loaded by the audio backend.</summary>
public sealed class AudioClip
{
    public const float UnknownDuration = -1f;

    public AudioClip(string name, string path, float duration = UnknownDuration)
    {
        Name = name;
        Path = path;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Full path of the sound file.</summary>
    public string Path { get; }

    /// <summary>Length in seconds at pitch 1, or <see cref="UnknownDuration"/>.</summary>
    public float Duration { get; }

    public bool HasDuration => Duration >= 0;

    /// <summary>Slot for the backend's loaded sound (the engine never reads it).</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
