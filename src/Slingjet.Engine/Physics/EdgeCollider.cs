using System.Numerics;

namespace Slingjet.Engine;

/// <summary>An open chain of segments through <see cref="Points"/> in the object's local space (one-sided ground, slopes).</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>The chain's points in order; setting it copies them.</summary>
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

    private protected override void BuildShape(in Placement placement) => AddChain(placement, points);
}
