namespace Slingjet.Engine;

/// <summary>
/// Loads the game's sprite sheets (content/sprites/NAME.json + PNG) and sound clips (content/audio/NAME.wav or .ogg)
/// by name and keeps them, so every lookup after the first is a dictionary hit.
/// </summary>
public sealed class AssetStore
{
    public const string SpritesFolder = "sprites";
    public const string AudioFolder = "audio";

    private readonly GamePaths paths;
    private readonly Dictionary<string, SpriteSheet> sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);

    public AssetStore(GamePaths paths) => this.paths = paths;

    /// <summary>Sheets loaded so far (the host may upload their images ahead of the first draw).</summary>
    public IReadOnlyCollection<SpriteSheet> LoadedSheets => sheets.Values;

    /// <summary>The sheet content/sprites/NAME.json; throws <see cref="ContentException"/> naming the file and field when broken.</summary>
    public SpriteSheet Sheet(string name)
    {
        if (sheets.TryGetValue(name, out var sheet)) return sheet;
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sprite sheet needs a name.", nameof(name));
        string file = paths.ResolveContent(Path.Combine(SpritesFolder, name + ".json"));
        sheet = SpriteSheetLoader.Load(name, file);
        sheets[name] = sheet;
        return sheet;
    }

    /// <summary>A frame of a sheet; throws <see cref="ContentException"/> when the sheet has no such frame.</summary>
    public Sprite Sprite(string sheet, string frame)
    {
        var s = Sheet(sheet);
        if (!s.TryGetFrame(frame, out var sprite))
            throw new ContentException(paths.ResolveContent(Path.Combine(SpritesFolder, sheet + ".json")), $"frames: no frame named \"{frame}\"");
        return sprite;
    }

    /// <summary>A clip of a sheet; throws <see cref="ContentException"/> when the sheet has no such clip.</summary>
    public AnimationClip Clip(string sheet, string clip)
    {
        var s = Sheet(sheet);
        if (!s.TryGetClip(clip, out var c))
            throw new ContentException(paths.ResolveContent(Path.Combine(SpritesFolder, sheet + ".json")), $"clips: no clip named \"{clip}\"");
        return c;
    }

    /// <summary>
    /// The sound content/audio/NAME.wav, or NAME.ogg (Ogg Vorbis, which the backend streams: music). A missing file
    /// throws <see cref="ContentException"/>; the samples are the audio backend's business (readied as the scene that asked for them loads).
    /// </summary>
    public AudioClip Sound(string name)
    {
        if (sounds.TryGetValue(name, out var clip)) return clip;
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sound needs a name.", nameof(name));
        string wav = paths.ResolveContent(Path.Combine(AudioFolder, name + ".wav"));
        string ogg = paths.ResolveContent(Path.Combine(AudioFolder, name + ".ogg"));
        float seconds;
        if (File.Exists(wav)) clip = new AudioClip(name, wav, WavInfo.TryReadDuration(wav, out seconds) ? seconds : AudioClip.UnknownDuration);
        else if (File.Exists(ogg)) clip = new AudioClip(name, ogg, OggInfo.TryReadDuration(ogg, out seconds) ? seconds : AudioClip.UnknownDuration);
        else throw new ContentException(wav, "the sound file does not exist (nor " + Path.GetFileName(ogg) + ")");
        sounds[name] = clip;
        return clip;
    }

    /// <summary>The sounds handed out so far (the loaded scenes' own among them).</summary>
    public IEnumerable<AudioClip> Sounds => sounds.Values;

    /// <summary>Forgets everything loaded (the host drops its textures and sounds with the sheets' and clips' data slots).</summary>
    public void Clear()
    {
        sheets.Clear();
        sounds.Clear();
    }
}
