using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>The aim indicator: a head placed at the reach along the aim and a fill stretched and coloured by the launch strength.</summary>
public class Indicator : Component
{
    public Color green = Color.FromBytes(99, 199, 77, 200);
    public Color orange = Color.FromBytes(247, 118, 34, 200);
    public Color red = Color.FromBytes(228, 59, 68, 200);

    /// <summary>The fill sprite: moved, stretched and coloured.</summary>
    public SpriteRenderer? fillSpriteRenderer;

    /// <summary>The indicator's main sprite placement: moved.</summary>
    protected internal Transform? indicatorSprite;

    public SpriteMask? spriteMask;

    protected override void OnCreate() => spriteMask = GetComponentInChildren<SpriteMask>();

    public virtual void SetDistance(float distance)
    {
        var at = new Vector3(distance, 0f, 0f);
        if (indicatorSprite != null) indicatorSprite.LocalPosition = at;
        if (fillSpriteRenderer != null) fillSpriteRenderer.Transform.LocalPosition = at;
        if (spriteMask != null) spriteMask.Transform.LocalPosition = at;
    }

    public void SetWidth(float width)
    {
        if (fillSpriteRenderer != null) fillSpriteRenderer.Transform.LocalScale = new Vector3(width, 1f, 1f);
        SetColor(width);
    }

    /// <summary>Green up to 0.5, orange up to 0.75, red above (and for a value that is not a number).</summary>
    public void SetColor(float distance)
    {
        var color = distance <= 0.5f ? green : distance <= 0.75f ? orange : red;
        if (fillSpriteRenderer != null) fillSpriteRenderer.Color = color;
    }
}
