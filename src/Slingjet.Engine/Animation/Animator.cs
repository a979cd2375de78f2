namespace Slingjet.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the current state and the parameter values,
/// takes transitions, steps the clip in scaled time (or real time when asked), shows the clip's frame on the
/// object's <see cref="SpriteRenderer"/> and calls frame events back on the object's
/// <see cref="IAnimationEventReceiver"/> components. Like the engine it copies, it starts over from the default
/// state when its object is switched back on.
/// </summary>
public sealed class Animator : Component
{
    // Transitions taken in one step at most, so a cycle of condition-free transitions cannot hang a frame.
    private const int MaxTransitionsPerStep = 8;
    // Frame ticks examined in one step at most; a huge step (a long pause) jumps instead of replaying every frame.
    private const int MaxTicksPerStep = 256;

    private AnimatorController? controller;
    private bool[] values = Array.Empty<bool>();
    private readonly List<IAnimationEventReceiver> receivers = new();
    private int receiversForComponentCount = -1;
    private HashSet<string>? warned;
    private bool needsRebind = true;
    private bool wasDisabled;
    private bool endReached;
    // Once a check found no transition ready, none can become ready until a parameter, the state or the
    // controller's transitions change, or the state's time reaches its clip's end (exit-time transitions):
    // most animators loop one clip for the whole level, and checking them every frame was a large share of it.
    private bool transitionsSettled;
    private int settledVersion;
    private float settledUntil;

    /// <summary>The state machine; setting it starts over from its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            needsRebind = true;
            if (Created) Rebind();
        }
    }

    /// <summary>The renderer that shows the frames; the one on this object unless set.</summary>
    public SpriteRenderer? Renderer { get; set; }

    /// <summary>Playback speed multiplier of every state (1 normal, 0 holds the frame).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Steps in real time, so the animation goes on while the game is paused or frozen.</summary>
    public bool UseUnscaledTime { get; set; }

    public AnimatorState? CurrentState { get; private set; }
    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Seconds spent in the current state (speed included).</summary>
    public float StateTime { get; private set; }

    /// <summary>Plays of the current clip so far (1 = one full play).</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = CurrentState?.Clip;
            return clip == null ? 0 : StateTime / clip.Duration;
        }
    }

    /// <summary>Raised with the name of each frame event, after the receivers got it.</summary>
    public GameEvent<string> EventRaised { get; } = new();

    /// <summary>Raised when a non-looping clip reaches its end (or a looping one completes a play).</summary>
    public GameEvent<AnimationClip> ClipEnded { get; } = new();

    public bool IsInState(string name) => CurrentState != null && CurrentState.Name == name;

    public void SetTrigger(string name)
    {
        if (TryIndex(name, AnimatorParameterType.Trigger, out int i)) SetValue(i, true);
    }

    public void ResetTrigger(string name)
    {
        if (TryIndex(name, AnimatorParameterType.Trigger, out int i)) SetValue(i, false);
    }

    public void SetBool(string name, bool value)
    {
        if (TryIndex(name, AnimatorParameterType.Bool, out int i)) SetValue(i, value);
    }

    private void SetValue(int index, bool value)
    {
        values[index] = value;
        transitionsSettled = false;
    }

    public bool GetBool(string name) => TryIndex(name, AnimatorParameterType.Bool, out int i) && values[i];

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => controller != null && controller.TryGetParameter(name, out int i) && i < values.Length && values[i];

    /// <summary>Switches to a state at once, from its first frame.</summary>
    public void Play(string stateName)
    {
        EnsureBound();
        var state = controller?.FindState(stateName);
        if (state == null) { WarnOnce(stateName, $"Animator on '{Name}' has no state '{stateName}'."); return; }
        Enter(state);
    }

    /// <summary>Advances by a time step (seconds, before <see cref="Speed"/>). The frame loop calls it; tests may too.</summary>
    public void Step(float seconds)
    {
        EnsureBound();
        if (CurrentState == null) return;
        TakeTransitions();
        float dt = seconds * Speed * CurrentState.Speed;
        if (dt > 0) Advance(dt);
        TakeTransitions();
    }

    protected internal override void OnCreate()
    {
        Renderer ??= GetComponent<SpriteRenderer>();
        EnsureBound();
    }

    protected internal override void OnEnable()
    {
        if (wasDisabled) { wasDisabled = false; Rebind(); }
    }

    protected internal override void OnDisable() => wasDisabled = true;

    protected internal override void LateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDelta);

    private void EnsureBound()
    {
        if (needsRebind) Rebind();
    }

    /// <summary>Back to the default state with the parameters' default values.</summary>
    public void Rebind()
    {
        needsRebind = false;
        CurrentState = null;
        transitionsSettled = false;
        if (controller == null) { values = Array.Empty<bool>(); return; }
        var parameters = controller.Parameters;
        if (values.Length != parameters.Count) values = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++) values[i] = parameters[i].DefaultValue;
        if (controller.DefaultState != null) Enter(controller.DefaultState);
    }

    private void Enter(AnimatorState state)
    {
        CurrentState = state;
        StateTime = 0;
        endReached = false;
        transitionsSettled = false;
        var clip = state.Clip;
        if (clip == null) return;
        ShowFrame(0);
        FireFrameEvents(clip, 0);
    }

    private void TakeTransitions()
    {
        if (transitionsSettled && StateTime < settledUntil && settledVersion == controller!.Version) return;
        for (int n = 0; n < MaxTransitionsPerStep && CurrentState != null; n++)
        {
            var t = FindReadyTransition();
            if (t == null) { Settle(); return; }
            ConsumeTriggers(t);
            Enter(t.Destination);
        }
    }

    private void Settle()
    {
        transitionsSettled = true;
        settledVersion = controller!.Version;
        // Exit-time transitions wait while the state's time is short of its clip's end (see IsReady).
        var clip = CurrentState!.Clip;
        settledUntil = clip != null && StateTime < clip.Duration ? clip.Duration : float.PositiveInfinity;
    }

    private AnimatorTransition? FindReadyTransition()
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == CurrentState && !t.CanTransitionToSelf) continue;
            if (IsReady(t)) return t;
        }
        var own = CurrentState!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (IsReady(own[i])) return own[i];
        return null;
    }

    private bool IsReady(AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            var clip = CurrentState!.Clip;
            if (clip != null && StateTime < clip.Duration) return false;
        }
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool v = values[c.ParameterIndex];
            if (c.Mode == AnimatorConditionMode.If ? !v : v) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var parameters = controller!.Parameters;
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].ParameterIndex;
            if (parameters[p].Type == AnimatorParameterType.Trigger) values[p] = false;
        }
    }

    private void Advance(float dt)
    {
        var state = CurrentState!;
        var clip = state.Clip;
        if (clip == null) { StateTime += dt; return; }
        int n = clip.FrameCount;
        long before = (long)MathF.Floor(StateTime * clip.Fps);
        StateTime += dt;
        long after = (long)MathF.Floor(StateTime * clip.Fps);
        if (!clip.Loop)
        {
            if (endReached) { ShowFrame(n - 1); return; }
            long last = Math.Min(after, n);
            long first = Math.Max(before + 1, last - MaxTicksPerStep);
            for (long k = first; k <= last && CurrentState == state; k++)
            {
                if (k < n)
                {
                    ShowFrame((int)k);
                    FireFrameEvents(clip, (int)k);
                }
                else
                {
                    endReached = true;
                    ShowFrame(n - 1);
                    FireEndEvents(clip);
                }
            }
            return;
        }
        long from = Math.Max(before + 1, after - MaxTicksPerStep);
        for (long k = from; k <= after && CurrentState == state; k++)
        {
            int frame = (int)(k % n);
            ShowFrame(frame);
            if (frame == 0) FireEndEvents(clip);
            FireFrameEvents(clip, frame);
        }
        if (CurrentState == state) ShowFrame(clip.FrameIndexAt(StateTime));
    }

    private void ShowFrame(int index)
    {
        var clip = CurrentState?.Clip;
        if (clip == null) return;
        if (!Renderer.Exists()) Renderer = GetComponent<SpriteRenderer>();
        if (Renderer == null) return;
        Renderer.Sprite = clip.Frame(index);
    }

    private void FireFrameEvents(AnimationClip clip, int frame)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Frame == frame) Dispatch(events[i].FunctionName);
    }

    private void FireEndEvents(AnimationClip clip)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].AtEnd) Dispatch(events[i].FunctionName);
        ClipEnded.Raise(clip);
    }

    private void Dispatch(string name)
    {
        RefreshReceivers();
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (r is Component c && !c.IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(name); }
            catch (Exception ex) { Runtime.Log.Warning($"{r} failed on animation event '{name}': {ex}"); }
        }
        EventRaised.Raise(name);
    }

    private void RefreshReceivers()
    {
        var components = GameObject.Components;
        if (components.Count == receiversForComponentCount) return;
        receiversForComponentCount = components.Count;
        receivers.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimationEventReceiver r) receivers.Add(r);
    }

    private bool TryIndex(string name, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        index = -1;
        if (controller == null) return false;
        if (!controller.TryGetParameter(name, out index))
        {
            WarnOnce(name, $"Animator on '{Name}' has no parameter '{name}'.");
            return false;
        }
        if (controller.Parameters[index].Type != type)
        {
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' is not a {type}.");
            return false;
        }
        return true;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Runtime.Log.Warning(message);
    }
}
