using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Places a UI element over a point of the world (the radial timer beside the character).</summary>
public sealed class ScreenFollower : Component
{
    public Transform? target;

    /// <summary>Offset from the target in world units.</summary>
    public Vector2 worldOffset;

    private UiRect? rect;
    private Canvas? canvas;

    protected override void OnCreate()
    {
        rect = GetComponent<UiRect>();
        canvas = GameObject.GetComponentInParent<Canvas>();
    }

    protected override void LateUpdate()
    {
        var camera = Runtime.MainCamera;
        if (rect == null || canvas == null || camera == null || target == null || !target.GameObject.IsAlive) return;
        var p = target.Position;
        var screen = camera.WorldToScreenPoint(new Vector3(p.X + worldOffset.X, p.Y + worldOffset.Y, 0f));
        int scale = Math.Max(1, canvas.Scale);
        rect.Anchor = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(MathF.Round(screen.X / scale), MathF.Round(screen.Y / scale));
    }
}
