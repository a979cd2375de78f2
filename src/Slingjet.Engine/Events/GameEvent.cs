namespace Slingjet.Engine;

/// <summary>
/// Shared subscriber bookkeeping of the game's events. A raise walks the list as it was when it began, so
/// subscribers may come and go during it without harm: a change made while a raise runs goes to a new copy of the
/// list; any other is made in place, so subscribing and leaving during play allocate nothing.
/// </summary>
public abstract class CallbackList<TCallback> where TCallback : Delegate
{
    private TCallback[] subscribers;
    private int count;
    private int raising;

    protected CallbackList(string? name, TCallback nothing)
    {
        Name = name;
        subscribers = new TCallback[4];
        subscribers[count++] = nothing;
    }

    /// <summary>Name reported to the event observer (the runner's trace); null keeps the event out of it.</summary>
    public string? Name { get; }

    public int SubscriberCount => count;

    public void Subscribe(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (raising > 0 || count == subscribers.Length) Reallocate(Math.Max(subscribers.Length, count * 2));
        subscribers[count++] = callback;
    }

    /// <summary>Removes the most recent subscription of this callback, if any.</summary>
    public void Unsubscribe(TCallback callback)
    {
        int index = Array.LastIndexOf(subscribers, callback, count - 1, count);
        if (index < 0) return;
        if (raising > 0) Reallocate(subscribers.Length);
        Array.Copy(subscribers, index + 1, subscribers, index, count - index - 1);
        subscribers[--count] = null!;
    }

    private void Reallocate(int capacity)
    {
        var next = new TCallback[capacity];
        Array.Copy(subscribers, next, count);
        subscribers = next;
    }

    /// <summary>The list as the raise begins and its length; <see cref="EndRaise"/> must follow.</summary>
    protected TCallback[] BeginRaise(out int length)
    {
        if (Name != null) EventObserver.Report(Name);
        raising++;
        length = count;
        return subscribers;
    }

    protected void EndRaise() => raising--;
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
        var snapshot = BeginRaise(out int length);
        try
        {
            for (int i = 0; i < length; i++) snapshot[i]();
        }
        finally { EndRaise(); }
    }
}

/// <summary>A synchronous list of callbacks taking one argument.</summary>
public sealed class GameEvent<T> : CallbackList<Action<T>>
{
    public GameEvent(string? name = null) : base(name, static _ => { }) { }

    public void Raise(T argument)
    {
        var snapshot = BeginRaise(out int length);
        try
        {
            for (int i = 0; i < length; i++) snapshot[i](argument);
        }
        finally { EndRaise(); }
    }
}

/// <summary>A synchronous list of callbacks taking two arguments.</summary>
public sealed class GameEvent<T1, T2> : CallbackList<Action<T1, T2>>
{
    public GameEvent(string? name = null) : base(name, static (_, _) => { }) { }

    public void Raise(T1 a, T2 b)
    {
        var snapshot = BeginRaise(out int length);
        try
        {
            for (int i = 0; i < length; i++) snapshot[i](a, b);
        }
        finally { EndRaise(); }
    }
}
