using System.Collections.Concurrent;
using System.Reflection;

namespace VexaEngine;

/// <summary>Finds component types by name (through the engine's index) and fields by name, public or private, once per type.</summary>
internal static class TemplateTypes
{
    static readonly ConcurrentDictionary<(Type, string), TemplateMember?> Members = new();

    /// <summary>By full name ("Ns.Type"), else by short name when exactly one component type has it.</summary>
    public static Type? Component(string name, out string? ambiguity) => ComponentTypes.Find(name, out ambiguity);

    /// <summary>
    /// An instance field (public or private) declared on the type or a base below the engine's own
    /// classes; else a writable instance property of that name, which is how engine components such
    /// as renderers take their settings.
    /// </summary>
    public static TemplateMember? Member(Type type, string name) => Members.GetOrAdd((type, name), static k =>
    {
        var (t, n) = k;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            var f = x.GetField(n, Flags);
            if (f is not null && !f.IsLiteral) return new TemplateMember(f.Name, f.FieldType, f.SetValue);
        }
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            var p = x.GetProperty(n, Flags);
            if (p is { CanWrite: true } && p.GetIndexParameters().Length == 0 && p.SetMethod is { IsStatic: false })
                return new TemplateMember(p.Name, p.PropertyType, (o, v) => p.SetValue(o, v));
        }
        return null;
    });
}
