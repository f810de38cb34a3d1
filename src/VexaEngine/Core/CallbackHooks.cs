/*
 * Finds by reflection which of the three per-frame methods a component type overrides, and caches
 * the answer per type so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace VexaEngine;

/// <summary>Which per-frame virtuals a component type overrides, so the frame only calls those.</summary>
[Flags]
internal enum CallbackHooks
{
    None = 0,
    Frame = 1,
    Late = 2,
    Fixed = 4,
    /// <summary>
    /// Set in every result of Resolve, so a type that overrides nothing still differs from None.
    /// </summary>
    Resolved = 1 << 30,
}

internal static class CallbackHookCache
{
    static readonly ConcurrentDictionary<Type, CallbackHooks> Cache = new();

    public static CallbackHooks For(Type t) => Cache.GetOrAdd(t, Resolve);

    static CallbackHooks Resolve(Type t)
    {
        var h = CallbackHooks.Resolved;
        if (Overrides(t, nameof(Component.OnFrame))) h |= CallbackHooks.Frame;
        if (Overrides(t, nameof(Component.OnLateFrame))) h |= CallbackHooks.Late;
        if (Overrides(t, nameof(Component.OnFixedStep))) h |= CallbackHooks.Fixed;
        return h;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method declared with the new modifier is its own base definition, so it does not count
        // as an override.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
