using System.Reflection;

namespace VexaEngine;

/// <summary>
/// Component types by name, for callers that cannot name a C# type (Lua scripts). A full name
/// ("VexaEngine.Image", nested types with dots) always works; a short name ("Image") only when one
/// loaded component type has it. The component types of every loaded assembly are indexed by both
/// names once; an assembly loaded later is added to the index the next time a name is looked up.
/// </summary>
internal static class ComponentTypes
{
    static readonly Dictionary<string, List<Type>> byFull = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> byShort = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> indexed = new();
    static readonly object gate = new();
    static volatile bool assembliesChanged = true;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => assembliesChanged = true;

    public static Type Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (assembliesChanged) IndexNewAssemblies();
            if (byFull.TryGetValue(name, out var full))
                return full.Count == 1 ? full[0]
                    : throw new ArgumentException($"component type name \"{name}\" is ambiguous: {string.Join(", ", full.Select(x => x.AssemblyQualifiedName))}");
            if (byShort.TryGetValue(name, out var shortNamed))
                return shortNamed.Count == 1 ? shortNamed[0]
                    : throw new ArgumentException($"component type name \"{name}\" is ambiguous: {string.Join(", ", shortNamed.Select(FullName).Order(StringComparer.Ordinal))}; use the full name");
            throw new ArgumentException($"no component type named \"{name}\"");
        }
    }

    /// <summary>True when the type or one of its base types has this full or short name.</summary>
    public static bool IsNamed(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.Name == name || FullName(t) == name) return true;
        return false;
    }

    static void IndexNewAssemblies()
    {
        assembliesChanged = false;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !indexed.Add(asm)) continue;
            // Only assemblies that can see Component can hold component types.
            if (asm != typeof(Component).Assembly && !References(asm, typeof(Component).Assembly.GetName().Name!)) continue;
            foreach (var type in LoadableTypes(asm))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                Add(byFull, FullName(type), type);
                Add(byShort, type.Name, type);
            }
        }
    }

    static bool References(Assembly asm, string name)
    {
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }

    static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>(1);
        list.Add(t);
    }

    static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
