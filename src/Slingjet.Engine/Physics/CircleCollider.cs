namespace Slingjet.Engine;

/// <summary>A circle of <see cref="Radius"/> in the object's local units (the larger scale axis applies).</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius; may change at run time, and contacts the new circle still touches carry on.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A circle's radius must be a number.");
            value = MathF.Max(0, value);
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    private protected override void BuildShape(in Placement placement) => AddCircle(placement, Offset, radius);
}
