using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation about the axis out of the screen (degrees,
/// counter-clockwise) and local scale, relative to the parent. World values are derived on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    // Colliders whose placement check runs through this transform: told when it moves, turns, scales or changes
    // parent, so each physics step checks those alone rather than hashing every collider's chain.
    private HashSet<Collider>? placementWatchers;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        ObjectId = gameObject.Id;
    }

    public GameObject GameObject { get; }
    /// <summary>The object's id, at hand for the physics' placement checks that walk transform chains every step.</summary>
    internal long ObjectId { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Raised (without allocation) whenever this transform's own placement changes.</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    /// <summary>Rotation in degrees about the z axis, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    private void Changed()
    {
        Version++;
        TellPlacementWatchers();
    }

    private void TellPlacementWatchers()
    {
        if (placementWatchers == null) return;
        foreach (var collider in placementWatchers) collider.PlacementMayHaveChanged();
    }

    internal void AddPlacementWatcher(Collider collider) => (placementWatchers ??= new()).Add(collider);
    internal void RemovePlacementWatcher(Collider collider) => placementWatchers?.Remove(collider);

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees about the z axis.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the local scales up the hierarchy (no skew: rotation and scale stay separable).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector2 Position2D => new(Position.X, Position.Y);

    /// <summary>Unit vector along the local x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        float r = localRotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var rotated = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        var inParent = rotated + localPosition;
        return Parent == null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var p = inParent - localPosition;
        float r = -localRotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var rotated = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        return new Vector3(
            localScale.X == 0 ? 0 : rotated.X / localScale.X,
            localScale.Y == 0 ? 0 : rotated.Y / localScale.Y,
            localScale.Z == 0 ? 0 : rotated.Z / localScale.Z);
    }

    /// <summary>Moves this object under a new parent (or to the root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        TellPlacementWatchers();
        if (keepWorldPlacement) { Position = worldPos; Rotation = worldRot; }
        GameObject.RefreshActive();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Detaches without activation callbacks (used while an object tree is being removed).</summary>
    internal void SetParentSilently(Transform? parent)
    {
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        TellPlacementWatchers();
        GameObject.RefreshActive();
    }

    public Transform? Find(string childName)
    {
        foreach (var child in children)
            if (child.GameObject.Name == childName) return child;
        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }
}
