using System.Reflection;

namespace Slingjet.Engine;

/// <summary>
/// Which per-frame steps a kind of component has (overrides of <see cref="Component.FixedUpdate"/>,
/// <see cref="Component.Update"/>, <see cref="Component.LateUpdate"/>), found once per type, so the frame never
/// calls the empty ones of the many components that have none.
/// </summary>
internal static class FrameSteps
{
    [Flags]
    public enum Step
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }

    // Facts about types, the same for every runtime; filled from any thread.
    private static readonly Dictionary<Type, Step> ByType = new();

    public static Step Of(Type type)
    {
        lock (ByType)
        {
            if (ByType.TryGetValue(type, out var known)) return known;
            var steps = (Overrides(type, nameof(Component.FixedUpdate)) ? Step.Fixed : Step.None)
                        | (Overrides(type, nameof(Component.Update)) ? Step.Update : Step.None)
                        | (Overrides(type, nameof(Component.LateUpdate)) ? Step.Late : Step.None);
            ByType[type] = steps;
            return steps;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                                     binder: null, Type.EmptyTypes, modifiers: null);
            // An override of the step (a method that merely hides it with "new" is never called by the frame).
            if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
