using Slingjet.Engine;

namespace Slingjet.Game.Flow;

/// <summary>Turns the loading indicator's picture through its frames in real time, so it spins during a paused or frozen load too.</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>Frames per second.</summary>
    public float framesPerSecond = 12f;
    public Sprite[] frames = Array.Empty<Sprite>();

    private UiImage? image;
    private float elapsed;

    protected override void OnCreate() => image = GetComponent<UiImage>();

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        if (image == null || frames.Length == 0 || framesPerSecond <= 0f) return;
        elapsed += Time.UnscaledDeltaTime;
        int frame = (int)(elapsed * framesPerSecond) % frames.Length;
        image.Sprite = frames[frame];
    }
}
