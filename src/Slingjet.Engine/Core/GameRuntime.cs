using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// The game platform: scene objects and their components, the frame loop, scenes, time, routines, tweens,
/// physics and input. Each game's state lives in its runtime (<see cref="Services"/>); nothing reaches for a
/// runtime by thread, so many runtimes may run at once or in turns on one thread (one thread at a time each).
/// </summary>
/// <remarks>
/// The frame, in this order (<see cref="Frame"/>):
/// 1. input: the queued events are taken (the host, a script or a replay queued them before the call), the UI
///    hands the device pointer to its widgets (hover, press, drag, click), the clocks move, the named actions
///    are worked out and the pointer emulator (keyboard or controller aim) sets the game's pointer;
/// 2. start steps of components that have not started;
/// 3. physics steps while the scaled-time accumulator holds one (fixed step of every component, one world
///    step, contact callbacks), pointer hover, then the per-frame step of every component;
/// 4. timed routines resume;
/// 5. tweens advance;
/// 6. late per-frame steps (camera follow);
/// 7. deferred destroys, then a requested scene load (objects built, creation steps, scene-loaded notification;
///    start steps wait for step 2 of the next frame).
/// Rendering is the host's, after the call.
/// </remarks>
public sealed class GameRuntime
{
    private readonly List<GameObject> objects = new();
    internal readonly List<Camera> cameras = new();
    private readonly List<Component> components = new();
    // The components whose kind has each per-frame step (most have none): the frame walks only these, in the
    // same creation order as the full list.
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> pendingStarts = new();
    // Set whenever a waiting component may have become ready to start (added, created, enabled or activated):
    // frames in which none of that happened skip the walk over the components that wait on inactive objects.
    private bool startsMayBeReady;
    private readonly List<Component> pendingCreations = new();
    // Sized so a level's destroys in play (hints, pickups) do not grow them.
    private readonly List<GameObject> destroyQueue = new(16);
    private readonly List<Component> componentDestroyQueue = new(16);
    // Made with the runtime: a lambda's cached delegate is otherwise made at its first use, the level's first destroy.
    private readonly Predicate<Component> isRemoved = static c => c.Removed;
    private readonly Predicate<GameObject> isObjectRemoved = static o => o.Removed;
    private int batchDepth;
    private long nextId;
    private bool componentsDirty;

    public GameRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new GameLog(null, echoToConsole: false);
        Time = new GameTime();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Paths = options.Paths ?? GamePaths.FromEnvironment();
        Prefs = options.Prefs ?? new PreferenceStore(null, Log);
        Physics = new PhysicsWorld(this);
        Assets = new AssetStore(Paths);
        Audio = new AudioSystem(options.AudioBackend, Log);
        Rendering = new RenderWorld();
        Ui = new UiSystem(this);
        Random = new GameRandom(options.Seed ?? GameRandom.DefaultSeed);
    }

    /// <summary>The game's per-runtime slots: its persistent managers, its save store.</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>Receives the names of named events raised while this runtime runs a frame or a load (the runner's trace).</summary>
    public Action<string>? EventObserver { get; set; }

    public GameTime Time { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public GamePaths Paths { get; }
    public PreferenceStore Prefs { get; }
    public GameLog Log { get; }
    /// <summary>Sprite sheets and sounds from the content folder, by name.</summary>
    public AssetStore Assets { get; }
    public AudioSystem Audio { get; }
    /// <summary>What the world shows (sprites, tile maps, particles), for the host to draw.</summary>
    public RenderWorld Rendering { get; }
    /// <summary>Screen-space UI: pointer dispatch to widgets and the UI draw list.</summary>
    public UiSystem Ui { get; }
    /// <summary>The run's seeded generator (see <see cref="GameRandom"/>).</summary>
    public GameRandom Random { get; }

    /// <summary>Frames per second the game asks the host for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Vsync and the frame cap, as the player set them; the host applies and remembers changes.</summary>
    public FramePacing Pacing { get; } = new();

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Raised when the game asks the host to release unreferenced resources; does not wait.</summary>
    public GameEvent ReleaseUnusedResourcesRequested { get; } = new();
    public void ReleaseUnusedResources() => ReleaseUnusedResourcesRequested.Raise();

    /// <summary>The camera used for screen-to-world conversion: the first live camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public IReadOnlyList<GameObject> Objects => objects;

    internal long Register(GameObject gameObject)
    {
        objects.Add(gameObject);
        return nextId++;
    }

    // ---- frame loop -------------------------------------------------------------------------------------

    /// <summary>Runs one frame of game logic for a real frame duration in seconds.</summary>
    public void Frame(float realSeconds)
    {
        var outer = Engine.EventObserver.Enter(EventObserver);
        try { RunFrame(realSeconds); }
        finally { Engine.EventObserver.Leave(outer); }
    }

    private void RunFrame(float realSeconds)
    {
        Input.BeginFrame(MainCamera);
        Ui.Tick();
        Time.BeginFrame(realSeconds);
        Input.AfterTime(Time.UnscaledDeltaTime);
        RunPendingStarts();

        while (Time.TryTakeStep())
        {
            Time.InFixedStep = true;
            ForEachComponent(fixedUpdaters, static c => c.FixedUpdate());
            Physics.Step(GameTime.FixedStep);
            Physics.DispatchContacts();
            Time.InFixedStep = false;
        }

        Physics.UpdatePointerHover();
        ForEachComponent(updaters, static c => c.Update());
        Routines.Tick();
        Tweens.Tick();
        ForEachComponent(lateUpdaters, static c => c.LateUpdate());
        ProcessDestroys();
        if (Scenes.LoadPending)
        {
            Scenes.ProcessPendingLoad();
            // Duplicates that removed themselves during the load are gone before anything starts.
            ProcessDestroys();
        }
        Input.EndFrame();
    }

    private void ForEachComponent(List<Component> steppers, Action<Component> step)
    {
        // Components added during the walk wait for their start step next frame.
        int count = steppers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = steppers[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step(c); }
            catch (Exception ex) { Log.Warning($"{c} failed: {ex}"); }
        }
    }

    internal void RunPendingStarts()
    {
        if (!startsMayBeReady) return;
        startsMayBeReady = false;
        // Start steps may create objects whose own start belongs to this same pass, so walk by index.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (!c.IsAlive) { pendingStarts.RemoveAt(i--); continue; }
            if (!c.Created || !c.IsActiveAndEnabled) continue;
            pendingStarts.RemoveAt(i--);
            c.Started = true;
            try { c.OnStart(); }
            // Damaged required content is no fault of one component: it ends the game with its message (exit 3).
            catch (Exception ex) when (ex is not ContentException) { Log.Warning($"{c} failed to start: {ex}"); }
        }
    }

    // ---- creation -----------------------------------------------------------------------------------------

    /// <summary>Runs a build with creation steps held back until the whole batch exists.</summary>
    public void BuildBatch(Action build)
    {
        batchDepth++;
        try { build(); }
        finally
        {
            batchDepth--;
            if (batchDepth == 0) FlushCreations();
        }
    }

    /// <summary>Copies a template at a world position and rotation (degrees); its creation steps run before this returns.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        GameObject root = null!;
        BuildBatch(() =>
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });
        return root;
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        var steps = FrameSteps.Of(c.GetType());
        if ((steps & FrameSteps.Step.Fixed) != 0) fixedUpdaters.Add(c);
        if ((steps & FrameSteps.Step.Update) != 0) updaters.Add(c);
        if ((steps & FrameSteps.Step.Late) != 0) lateUpdaters.Add(c);
        pendingStarts.Add(c);
        startsMayBeReady = true;
        // An interface object's looked-up parts are made with it, not when it is first shown in play.
        if (c is UiRect) UiParts.Of(c.GameObject);
        if (batchDepth > 0) pendingCreations.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Create(c);
    }

    private void FlushCreations()
    {
        // Creation steps may add components (outside any batch, so they are created at once).
        for (int i = 0; i < pendingCreations.Count; i++)
        {
            var c = pendingCreations[i];
            if (c.IsAlive && !c.Created && c.GameObject.ActiveInHierarchy) Create(c);
        }
        pendingCreations.Clear();
    }

    private void Create(Component c)
    {
        c.Created = true;
        startsMayBeReady = true;
        try { c.OnCreate(); }
        catch (Exception ex) when (ex is not ContentException) { Log.Warning($"{c} failed at creation: {ex}"); }
        if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCallbackDone)
        {
            c.EnabledCallbackDone = true;
            try { c.OnEnable(); }
            catch (Exception ex) { Log.Warning($"{c} failed when enabled: {ex}"); }
        }
    }

    internal void OnComponentActivated(Component c)
    {
        startsMayBeReady = true;
        if (!c.IsAlive || batchDepth > 0 && !c.Created) return;
        if (!c.GameObject.ActiveInHierarchy) return;
        if (!c.Created) { Create(c); return; }
        if (c.Enabled && !c.EnabledCallbackDone)
        {
            c.EnabledCallbackDone = true;
            try { c.OnEnable(); }
            catch (Exception ex) { Log.Warning($"{c} failed when enabled: {ex}"); }
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (!c.Created) return;
        if (!c.GameObject.ActiveInHierarchy) Routines.StopAll(c);
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        try { c.OnDisable(); }
        catch (Exception ex) { Log.Warning($"{c} failed when disabled: {ex}"); }
    }

    // ---- lookups ------------------------------------------------------------------------------------------

    /// <summary>First live component of the type on an active object (or any object when asked), in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add(t);
    }

    /// <summary>The first live, active object carrying the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    // ---- destruction --------------------------------------------------------------------------------------

    /// <summary>Destroys an object and its descendants: absent at once, removed at the end of the frame.</summary>
    public void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || !gameObject.IsAlive) return;
        gameObject.MarkDestroyed();
        destroyQueue.Add(gameObject);
    }

    /// <summary>Destroys a single component: absent at once, removed at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive) return;
        component.MarkDestroyed();
        componentDestroyQueue.Add(component);
    }

    internal void ProcessDestroys()
    {
        // Destruction steps may destroy more; keep going until the queues stay empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++) RemoveComponent(componentDestroyQueue[i], detach: true);
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++) RemoveObjectTree(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (componentsDirty)
        {
            components.RemoveAll(isRemoved);
            fixedUpdaters.RemoveAll(isRemoved);
            updaters.RemoveAll(isRemoved);
            lateUpdaters.RemoveAll(isRemoved);
            objects.RemoveAll(isObjectRemoved);
            componentsDirty = false;
        }
    }

    private void RemoveObjectTree(GameObject go)
    {
        if (go.Removed) return;
        go.Removed = true;
        bool wasActive = go.ActiveInHierarchy;
        // Walked over copies (each removal changes the lists), kept for the next destroy: removing in play makes nothing.
        var children = spareChildLists.Count > 0 ? spareChildLists.Pop() : new List<Transform>();
        children.AddRange(go.Transform.Children);
        foreach (var child in children) RemoveObjectTree(child.GameObject);
        children.Clear();
        spareChildLists.Push(children);
        var own = spareComponentLists.Count > 0 ? spareComponentLists.Pop() : new List<Component>();
        own.AddRange(go.Components);
        foreach (var c in own) RemoveComponent(c, detach: false, wasActive);
        own.Clear();
        spareComponentLists.Push(own);
        go.Transform.SetParentSilently(null);
        componentsDirty = true;
    }

    // One of each per level of a destroyed tree, made with the runtime.
    private readonly Stack<List<Transform>> spareChildLists = Spares<Transform>();
    private readonly Stack<List<Component>> spareComponentLists = Spares<Component>();

    private static Stack<List<T>> Spares<T>()
    {
        var spares = new Stack<List<T>>(8);
        for (int i = 0; i < 8; i++) spares.Push(new List<T>(16));
        return spares;
    }

    private void RemoveComponent(Component c, bool detach, bool objectWasActive = true)
    {
        if (c.Removed) return;
        c.Removed = true;
        componentsDirty = true;
        Routines.StopAll(c);
        Tweens.KillTarget(c);
        if (c.Created)
        {
            if (c.EnabledCallbackDone && objectWasActive)
            {
                c.EnabledCallbackDone = false;
                try { c.OnDisable(); } catch (Exception ex) { Log.Warning($"{c} failed when disabled: {ex}"); }
            }
            try { c.OnDestroy(); } catch (Exception ex) { Log.Warning($"{c} failed when destroyed: {ex}"); }
        }
        if (detach) c.GameObject.RemoveComponentRecord(c);
    }

    /// <summary>Destroys every object that is not kept across loads (a scene load replaces the scene).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Transform.Parent == null && !o.KeptAcrossLoads) Destroy(o);
        ProcessDestroys();
        pendingStarts.RemoveAll(static c => !c.IsAlive);
    }
}

/// <summary>Optional overrides for a runtime: where files live, the log, the preference store.</summary>
public sealed class EngineOptions
{
    public GamePaths? Paths { get; init; }
    public GameLog? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    /// <summary>What plays sound (the host's); silent when not given.</summary>
    public IAudioBackend? AudioBackend { get; init; }
    /// <summary>Seed of the run's random generator; <see cref="GameRandom.DefaultSeed"/> when not given.</summary>
    public uint? Seed { get; init; }
}
