using System.Collections.Concurrent;
using System.Reflection;

namespace VexaEngine;

/// <summary>Finds component types by name and fields by name, public or private, once per type.</summary>
internal static class TemplateTypes
{
    static readonly ConcurrentDictionary<string, Type> Components = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<(Type, string), FieldInfo?> Fields = new();

    /// <summary>By full name ("Ns.Type"), else by short name when exactly one component type has it.</summary>
    public static Type? Component(string name, out string? ambiguity)
    {
        ambiguity = null;
        if (Components.TryGetValue(name, out var hit)) return hit;
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if ((t.FullName ?? "").Replace('+', '.') == name) { Components[name] = t; return t; }
                if (t.Name == name) matches.Add(t);
            }
        }
        if (matches.Count == 1) { Components[name] = matches[0]; return matches[0]; }
        if (matches.Count > 1) ambiguity = string.Join(", ", matches.Select(m => m.FullName));
        return null; // misses are not cached: the assembly may load later
    }

    /// <summary>An instance field declared on the type or a base below the engine's own classes.</summary>
    public static FieldInfo? Field(Type type, string name) => Fields.GetOrAdd((type, name), static k =>
    {
        var (t, n) = k;
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            var f = x.GetField(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    });
}
