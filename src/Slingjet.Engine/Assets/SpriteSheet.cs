namespace Slingjet.Engine;

/// <summary>A PNG image cut into named frames, with the animation clips made of them.</summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> frames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<Sprite> frameList = new();

    public SpriteSheet(string name, string imagePath, int imageWidth, int imageHeight, float pixelsPerUnit)
    {
        Name = name;
        ImagePath = imagePath;
        ImageWidth = imageWidth;
        ImageHeight = imageHeight;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>Full path of the PNG image.</summary>
    public string ImagePath { get; }

    public int ImageWidth { get; }
    public int ImageHeight { get; }
    public float PixelsPerUnit { get; }

    public IReadOnlyDictionary<string, Sprite> Frames => frames;
    public IReadOnlyDictionary<string, AnimationClip> Clips => clips;

    /// <summary>Frames in the order the descriptor lists them.</summary>
    public IReadOnlyList<Sprite> FrameList => frameList;

    /// <summary>Slot for the host's texture for this sheet (the engine never reads it).</summary>
    public object? RendererData { get; set; }

    public Sprite Frame(string name) =>
        frames.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"Sprite sheet '{Name}' has no frame '{name}'.");

    public AnimationClip Clip(string name) =>
        clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"Sprite sheet '{Name}' has no clip '{name}'.");

    public bool TryGetFrame(string name, out Sprite sprite) => frames.TryGetValue(name, out sprite!);
    public bool TryGetClip(string name, out AnimationClip clip) => clips.TryGetValue(name, out clip!);

    /// <summary>Adds a frame; false when the name is taken.</summary>
    public bool AddFrame(Sprite sprite)
    {
        if (!frames.TryAdd(sprite.Name, sprite)) return false;
        frameList.Add(sprite);
        return true;
    }

    public bool AddClip(AnimationClip clip) => clips.TryAdd(clip.Name, clip);

    public override string ToString() => Name;
}
