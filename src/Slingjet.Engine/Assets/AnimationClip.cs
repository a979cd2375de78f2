namespace Slingjet.Engine;

/// <summary>A named callback at a frame of a clip, or at the end of a non-looping clip.</summary>
public sealed class AnimationEvent
{
    /// <summary>Frame index that marks the end of the clip rather than a frame.</summary>
    public const int AtEndFrame = -1;

    public AnimationEvent(int frame, string functionName)
    {
        Frame = frame;
        FunctionName = functionName;
    }

    /// <summary>0-based frame index, or <see cref="AtEndFrame"/>.</summary>
    public int Frame { get; }
    public bool AtEnd => Frame == AtEndFrame;

    /// <summary>The name handed to <see cref="IAnimationEventReceiver.OnAnimationEvent"/>.</summary>
    public string FunctionName { get; }
}

/// <summary>A sequence of sprites played at a frame rate, optionally looping, with frame events.</summary>
public sealed class AnimationClip
{
    private readonly Sprite[] frames;
    private readonly AnimationEvent[] events;

    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float fps, bool loop, IReadOnlyList<AnimationEvent>? events = null)
    {
        if (frames.Count == 0) throw new ArgumentException("A clip needs at least one frame.", nameof(frames));
        if (!(fps > 0) || float.IsInfinity(fps)) throw new ArgumentOutOfRangeException(nameof(fps), "fps must be positive.");
        Name = name;
        this.frames = Lists.Copy(frames);
        Fps = fps;
        Loop = loop;
        this.events = events == null ? Array.Empty<AnimationEvent>() : Lists.Copy(events);
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Frames => frames;
    public int FrameCount => frames.Length;
    public float Fps { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Length of one play in seconds.</summary>
    public float Duration => frames.Length / Fps;

    /// <summary>The frame shown at a time into the clip (wrapping when looping, holding the last frame otherwise).</summary>
    public int FrameIndexAt(float seconds)
    {
        if (!(seconds > 0)) return 0;
        long index = (long)MathF.Floor(seconds * Fps);
        if (Loop) return (int)(index % frames.Length);
        return index >= frames.Length ? frames.Length - 1 : (int)index;
    }

    public Sprite FrameAt(float seconds) => frames[FrameIndexAt(seconds)];
    public Sprite Frame(int index) => frames[index];

    public override string ToString() => Name;
}
