using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>Keeps a sprite's alpha equal to another's (a booster's arrow fades with its pad).</summary>
public sealed class FollowAlpha : Component
{
    public SpriteRenderer? source;

    private SpriteRenderer? own;

    protected override void OnCreate() => own = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (own != null && source != null) own.Alpha = source.Alpha;
    }
}
