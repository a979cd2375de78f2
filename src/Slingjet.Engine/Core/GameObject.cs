namespace Slingjet.Engine;

/// <summary>
/// A scene object: a named node of the hierarchy carrying components. Destroying it marks it absent at once;
/// removal from the scene waits for the end of the frame.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;
    // Kept up to date, here and in each component, by every change of a flag or a parent (RefreshActive), since
    // the frame asks it of every component it steps: a walk up the parents each time cost more than all of a big
    // level's logic.
    private bool activeInHierarchy = true;

    public GameObject(string name, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Id = runtime.Register(this);
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>The physics layer (see <see cref="PhysicsWorld.SetLayerCollision"/>); colliders take a change at the next physics step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // Told here rather than asked every step: a big level has tens of thousands of colliders.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider collider) collider.LayerMayHaveChanged();
        }
    }
    public Transform Transform { get; }
    public GameRuntime Runtime { get; }
    internal long Id { get; }

    /// <summary>False once destroyed (at once, before the end-of-frame removal).</summary>
    public bool IsAlive { get; private set; } = true;
    internal bool Removed { get; set; }

    /// <summary>Root objects marked so survive scene loads.</summary>
    public bool KeptAcrossLoads { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Works out whether this object and its descendants are active, after a flag or a parent changed.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        for (int i = 0; i < components.Count; i++) components[i].SetObjectActive(activeInHierarchy);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void KeepAcrossLoads()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.KeptAcrossLoads = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component and sets authored values on it before its creation step can run.</summary>
    public T AddComponent<T>(Action<T> author) where T : Component, new()
    {
        var component = new T();
        component.Bind(this);
        components.Add(component);
        ComponentsVersion++;
        author(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    private void Attach(Component component)
    {
        component.Bind(this);
        components.Add(component);
        ComponentsVersion++;
        Runtime.OnComponentAdded(component);
    }

    internal void RemoveComponentRecord(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Counts every change to this object's live components (added, destroyed, removed), so lookups made from them can be kept.</summary>
    internal int ComponentsVersion { get; set; }

    /// <summary>The interface components of this object, kept by the interface system between frames.</summary>
    internal UiParts? UiParts { get; set; }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) results.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!go.IsAlive || (!includeInactive && !go.activeSelf)) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!includeInactive && !go.activeSelf) continue;
            go.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActive();
        OnHierarchyChanged(wasActive);
    }

    /// <summary>Propagates a change of active-in-hierarchy to this object's and its descendants' components.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        Propagate(isActive);
    }

    private void Propagate(bool nowActive)
    {
        if (!IsAlive) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (nowActive) Runtime.OnComponentActivated(c);
            else Runtime.OnComponentDeactivated(c);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Children with their own flag off are unaffected either way.
            var child = children[i].GameObject;
            if (child.activeSelf) child.Propagate(nowActive);
        }
    }

    internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        IsAlive = false;
        foreach (var c in components) c.MarkDestroyed();
        // By index: the children as a read-only list would be walked through an enumerator made for the walk.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkDestroyed();
    }

    public override string ToString() => Name;
}
