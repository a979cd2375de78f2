using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Keeps a child placed on the side the character faces: its x is mirrored whenever the watched sprite is flipped.</summary>
public sealed class MirrorWithSprite : Component
{
    public SpriteRenderer? source;

    /// <summary>Local x when the sprite is not flipped (facing right).</summary>
    public float baseLocalX;

    protected override void OnCreate() => baseLocalX = Transform.LocalPosition.X;

    protected override void LateUpdate()
    {
        if (source == null) return;
        float x = source.FlipX ? -baseLocalX : baseLocalX;
        var p = Transform.LocalPosition;
        if (p.X != x) Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
