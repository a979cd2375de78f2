using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// A polygon through <see cref="Points"/> in the object's local space (either winding). Concave outlines and ones
/// with more than eight corners are split into convex parts.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>The outline; setting it copies the points.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            points = Lists.Copy(value);
            ShapeChanged();
        }
    }

    private protected override void BuildShape(in Placement placement) => AddPolygon(placement, points);
}
