using System.Reflection;

namespace VexaEngine;

/// <summary>
/// Component types by name, for callers that cannot name a C# type (Lua scripts). A full name
/// ("VexaEngine.Image", nested types with dots) always works; a short name ("Image") only when one
/// loaded component type has it. Found types are cached; a miss looks again, since assemblies load late.
/// </summary>
internal static class ComponentTypes
{
    static readonly Dictionary<string, Type> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    public static Type Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (cache.TryGetValue(name, out var t)) return t;
            var byFull = new List<Type>();
            var byShort = new List<Type>();
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                foreach (var type in LoadableTypes(asm))
                {
                    if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                    if (FullName(type) == name) byFull.Add(type);
                    else if (type.Name == name) byShort.Add(type);
                }
            }
            var found = byFull.Count == 1 ? byFull[0]
                : byFull.Count > 1 ? throw new ArgumentException($"component type name \"{name}\" is ambiguous: {string.Join(", ", byFull.Select(x => x.AssemblyQualifiedName))}")
                : byShort.Count == 1 ? byShort[0]
                : byShort.Count > 1 ? throw new ArgumentException($"component type name \"{name}\" is ambiguous: {string.Join(", ", byShort.Select(FullName))}; use the full name")
                : throw new ArgumentException($"no component type named \"{name}\"");
            cache[name] = found;
            return found;
        }
    }

    /// <summary>True when the type or one of its base types has this full or short name.</summary>
    public static bool IsNamed(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.Name == name || FullName(t) == name) return true;
        return false;
    }

    static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
