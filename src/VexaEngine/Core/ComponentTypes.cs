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

    /// <summary>
    /// As <see cref="Resolve"/> without throwing: the type, or null with <paramref name="ambiguity"/>
    /// naming the candidates when several types have the name (null when none has it).
    /// </summary>
    public static Type? Find(string name, out string? ambiguity)
    {
        ArgumentNullException.ThrowIfNull(name);
        ambiguity = null;
        lock (gate)
        {
            if (assembliesChanged) IndexNewAssemblies();
            if (byFull.TryGetValue(name, out var full))
            {
                if (full.Count == 1) return full[0];
                ambiguity = string.Join(", ", full.Select(x => x.AssemblyQualifiedName));
                return null;
            }
            if (!byShort.TryGetValue(name, out var shortNamed)) return null;
            if (shortNamed.Count == 1) return shortNamed[0];
            ambiguity = string.Join(", ", shortNamed.Select(FullName).Order(StringComparer.Ordinal));
            return null;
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
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        var byName = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        foreach (var asm in loaded)
            if (!asm.IsDynamic && asm.GetName().Name is { } n) byName.TryAdd(n, asm);
        var pass = new Dictionary<string, (bool Sees, bool Final)>(StringComparer.Ordinal);
        foreach (var asm in loaded)
        {
            if (asm.IsDynamic || indexed.Contains(asm) || blind.Contains(asm)) continue;
            // Only assemblies that can see Component can hold component types; the rest (the runtime's
            // own, thousands of types) are never listed.
            var (sees, final) = SeesEngine(asm, byName, pass);
            if (!sees)
            {
                if (final) blind.Add(asm);
                continue;
            }
            indexed.Add(asm);
            foreach (var type in LoadableTypes(asm))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                Add(byFull, FullName(type), type);
                Add(byShort, type.Name, type);
            }
        }
    }

    // Assemblies that cannot see the engine, with every assembly they reference loaded: never asked again.
    static readonly HashSet<Assembly> blind = new();

    // Whether the assembly is the engine or references it, directly or through other assemblies (a
    // component may derive from a component of a library that references the engine); final when the
    // answer cannot change as more assemblies load.
    static (bool Sees, bool Final) SeesEngine(Assembly asm, Dictionary<string, Assembly> byName, Dictionary<string, (bool, bool)> pass)
    {
        var engine = typeof(Component).Assembly;
        if (asm == engine || indexed.Contains(asm)) return (true, true);
        if (blind.Contains(asm)) return (false, true);
        var name = asm.GetName().Name ?? "";
        if (pass.TryGetValue(name, out var known)) return known;
        pass[name] = (false, true); // a reference cycle ends here
        var engineName = engine.GetName().Name;
        bool final = true;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engineName) return pass[name] = (true, true);
            if (r.Name == null) continue;
            if (!byName.TryGetValue(r.Name, out var dep)) { final = false; continue; }
            var (sees, depFinal) = SeesEngine(dep, byName, pass);
            if (sees) return pass[name] = (true, true);
            final &= depFinal;
        }
        return pass[name] = (false, final);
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
