using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// The main menu's decoration: the pilot's head turns half round about its vertical axis and back, endlessly.
/// The interface is flat, so the turn is drawn as the width it would show: the cosine of the angle.
/// </summary>
public sealed class MainMenuHead : Component
{
    /// <summary>Seconds of each half turn.</summary>
    public float rotateTime = 1f;
    public UiRect? headRect;

    private float angle;
    private Vector3 baseScale = Vector3.One;

    /// <summary>Degrees about the vertical axis, 0 facing the viewer's right, 180 the left.</summary>
    public float Angle => angle;

    protected override void OnCreate()
    {
        headRect = GetComponent<UiRect>();
        baseScale = Transform.LocalScale;
    }

    protected override void OnStart()
    {
        var sequence = Runtime.Tweens.Sequence();
        sequence.Append(Runtime.Tweens.To(() => angle, SetAngle, 180f, rotateTime));
        sequence.Append(Runtime.Tweens.To(() => angle, SetAngle, 0f, rotateTime));
        sequence.SetLoops(-1).SetTarget(this);
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(this);

    private void SetAngle(float degrees)
    {
        angle = degrees;
        float width = MathF.Cos(degrees * MathF.PI / 180f);
        // Never exactly zero: a zero scale hides the element for the interface.
        if (MathF.Abs(width) < 0.02f) width = width < 0 ? -0.02f : 0.02f;
        Transform.LocalScale = new Vector3(baseScale.X * width, baseScale.Y, baseScale.Z);
    }
}
