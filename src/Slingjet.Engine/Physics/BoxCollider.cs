using System.Numerics;

namespace Slingjet.Engine;

/// <summary>A rectangle of <see cref="Size"/> (in the object's local units, so it grows with the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    private protected override void BuildShape(in Placement placement) => AddBox(placement, Offset, size);
}
