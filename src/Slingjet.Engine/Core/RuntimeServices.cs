namespace Slingjet.Engine;

/// <summary>
/// One slot per type for what a game keeps per runtime (its persistent managers, its save store): each game's
/// state lives in its own runtime, so several games may run side by side or in turns on one thread.
/// A runtime is used by one thread at a time; the slots take no lock.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> slots = new();

    /// <summary>What the slot of <typeparamref name="T"/> holds, or null.</summary>
    public T? Get<T>() where T : class => slots.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>What the slot of <typeparamref name="T"/> holds, put there new if it was empty.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var held = Get<T>();
        if (held != null) return held;
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>
    /// As <see cref="GetOrAdd{T}()"/>, made by <paramref name="make"/> from <paramref name="state"/> when the slot is
    /// empty; with a static lambda the look-up allocates nothing.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> make) where T : class
    {
        var held = Get<T>();
        if (held != null) return held;
        var made = make(state);
        Set(made);
        return made;
    }

    /// <summary>Puts a value in the slot of <typeparamref name="T"/>, replacing what it held.</summary>
    public void Set<T>(T value) where T : class => slots[typeof(T)] = value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>Empties the slot of <typeparamref name="T"/> if it still holds <paramref name="value"/> (a successor stays).</summary>
    public void Clear<T>(T value) where T : class
    {
        if (slots.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, value)) slots.Remove(typeof(T));
    }
}
