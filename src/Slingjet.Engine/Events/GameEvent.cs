namespace Slingjet.Engine;

/// <summary>
/// Shared subscriber bookkeeping of the game's events: an array replaced on every change, so a raise walks
/// the list as it was when it began and subscribers may come and go during it without harm.
/// </summary>
public abstract class CallbackList<TCallback> where TCallback : Delegate
{
    private TCallback[] subscribers;

    protected CallbackList(string? name, TCallback nothing)
    {
        Name = name;
        subscribers = new[] { nothing };
    }

    /// <summary>Name reported to the event observer (the runner's trace); null keeps the event out of it.</summary>
    public string? Name { get; }

    public int SubscriberCount => subscribers.Length;

    public void Subscribe(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new TCallback[subscribers.Length + 1];
        subscribers.CopyTo(next, 0);
        next[^1] = callback;
        subscribers = next;
    }

    /// <summary>Removes the most recent subscription of this callback, if any.</summary>
    public void Unsubscribe(TCallback callback)
    {
        int index = Array.LastIndexOf(subscribers, callback);
        if (index < 0) return;
        var next = new TCallback[subscribers.Length - 1];
        Array.Copy(subscribers, 0, next, 0, index);
        Array.Copy(subscribers, index + 1, next, index, subscribers.Length - index - 1);
        subscribers = next;
    }

    protected TCallback[] BeginRaise()
    {
        if (Name != null) EventObserver.Report(Name);
        return subscribers;
    }
}

/// <summary>
/// Routes the names of raised events to the observer of the runtime running on this thread
/// (<see cref="GameRuntime.EventObserver"/>): a runtime enters for the length of a frame or a load and leaves
/// after it, so games taking turns on one thread each hear only their own events. Outside a runtime's frame,
/// <see cref="Observe"/> sets the thread's observer (tests of events alone).
/// </summary>
public static class EventObserver
{
    [ThreadStatic] private static Action<string>? observer;

    public static void Observe(Action<string>? callback) => observer = callback;

    internal static Action<string>? Enter(Action<string>? runtimeObserver)
    {
        var outer = observer;
        observer = runtimeObserver;
        return outer;
    }

    internal static void Leave(Action<string>? outer) => observer = outer;

    internal static void Report(string name) => observer?.Invoke(name);
}

/// <summary>A synchronous list of callbacks without arguments; starts with one do-nothing subscriber.</summary>
public sealed class GameEvent : CallbackList<Action>
{
    public GameEvent(string? name = null) : base(name, static () => { }) { }

    public void Raise()
    {
        var snapshot = BeginRaise();
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>A synchronous list of callbacks taking one argument.</summary>
public sealed class GameEvent<T> : CallbackList<Action<T>>
{
    public GameEvent(string? name = null) : base(name, static _ => { }) { }

    public void Raise(T argument)
    {
        var snapshot = BeginRaise();
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](argument);
    }
}

/// <summary>A synchronous list of callbacks taking two arguments.</summary>
public sealed class GameEvent<T1, T2> : CallbackList<Action<T1, T2>>
{
    public GameEvent(string? name = null) : base(name, static (_, _) => { }) { }

    public void Raise(T1 a, T2 b)
    {
        var snapshot = BeginRaise();
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](a, b);
    }
}
