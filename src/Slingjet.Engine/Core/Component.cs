using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Slingjet.Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the overridable steps at fixed points of the frame
/// (see <see cref="GameRuntime.Frame"/>): creation, enable/disable, start, per-frame, per-physics-step,
/// late per-frame, destruction, contacts and pointer hover.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    // The object's active-in-hierarchy flag, kept here by the object (GameObject.RefreshActive), and the object's
    // runtime and transform (fixed for its life): the frame steps tens of thousands of components in a big level,
    // and reaching through each one's object for them cost a memory load apiece once the scene outgrew the caches.
    private bool objectActive;
    private GameRuntime runtime = null!;
    private Transform transform = null!;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => transform;
    public GameRuntime Runtime => runtime;
    public GameTime Time => runtime.Time;
    public string Name => GameObject.Name;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCallbackDone { get; set; }
    internal bool Removed { get; set; }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Runtime.OnComponentActivated(this);
            else Runtime.OnComponentDeactivated(this);
        }
    }

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && objectActive;

    internal void Bind(GameObject gameObject)
    {
        GameObject = gameObject;
        runtime = gameObject.Runtime;
        transform = gameObject.Transform;
        objectActive = gameObject.ActiveInHierarchy;
    }

    internal void SetObjectActive(bool active) => objectActive = active;
    internal virtual void MarkDestroyed()
    {
        if (IsAlive && GameObject != null) GameObject.ComponentsVersion++;
        IsAlive = false;
    }

    /// <summary>Runs once, when the component exists on an active object (after a template copy is fully built).</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Runs once, before the component's first physics step or frame.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerLeave() { }

    /// <summary>Starts a timed routine; its first part runs inside this call, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    /// <summary>Stops a routine; nothing happens if it has ended or is null.</summary>
    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>
    /// Calls <paramref name="then"/> after <paramref name="seconds"/> of scaled time, as a routine of one wait would
    /// (stopped with the others; not made if the object is inactive). Starts that overlap each make their call. Pass
    /// a delegate kept in a field: the call itself allocates nothing.
    /// </summary>
    public TimedCall After(float seconds, Action then) => Runtime.Routines.After(this, seconds, realTime: false, then);

    /// <summary>As <see cref="After"/>, on real time: it runs out while the game is paused or slowed.</summary>
    public TimedCall AfterRealSeconds(float seconds, Action then) => Runtime.Routines.After(this, seconds, realTime: true, then);

    /// <summary>Cancels a timed call; nothing happens if it was made already or never started.</summary>
    public void Cancel(TimedCall call) => call.Cancel();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}

/// <summary>Absence tests that treat destroyed objects as missing.</summary>
public static class Presence
{
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is { IsAlive: true };
    public static bool Exists([NotNullWhen(true)] this GameObject? gameObject) => gameObject is { IsAlive: true };
}
