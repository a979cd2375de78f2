using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>The cancel marker at the press point: changes colour while the pointer is over it.</summary>
public sealed class MouseIndicator : Component
{
    public SpriteRenderer? spriteRenderer;
    public Color defaultColor = Color.White;
    public Color cancelColor = Color.Black;
    public bool cancelActive;

    protected override void OnStart()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) defaultColor = spriteRenderer.Color;
    }

    protected override void OnPointerEnter()
    {
        if (cancelActive) return;
        cancelActive = true;
        if (spriteRenderer != null) spriteRenderer.Color = cancelColor;
    }

    protected override void OnPointerLeave()
    {
        if (!cancelActive) return;
        cancelActive = false;
        if (spriteRenderer != null) spriteRenderer.Color = defaultColor;
    }

    /// <summary>Back to the authored colour for a new aim: the pointer it was lit by was let go while hidden.</summary>
    public void Unlight() => OnPointerLeave();

    /// <summary>Sets the marker's own circle to half the cancel distance, in its local units.</summary>
    public void SetCancelDistance(float distance)
    {
        var circle = GetComponent<CircleCollider>();
        if (circle != null) circle.Radius = distance * 0.5f;
    }
}
