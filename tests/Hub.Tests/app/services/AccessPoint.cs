using System.Reflection;
using VexaEngine;

namespace Hub.Tests.App;

/// <summary>Asserts the members a service's callers rely on: names, static or not, and the types that are fixed.</summary>
internal sealed class AccessPoint
{
    readonly Type type;

    public AccessPoint(string typeName)
    {
        type = ServiceTypes.Find(typeName) ?? throw new InvalidOperationException(typeName + " is missing");
    }

    public Type Type => type;

    /// <summary>A component reached through a static <c>Instance</c> of its own type.</summary>
    public AccessPoint IsSingletonComponent()
    {
        Assert.True(typeof(Component).IsAssignableFrom(type), type.Name + " must be a component");
        Value("Instance", isStatic: true, type);
        return this;
    }

    /// <summary>
    /// A singleton component whose <c>IsInited</c> is a property or, where the callers use it so, a
    /// method; asking it must not create the service.
    /// </summary>
    public AccessPoint IsSingletonComponent(bool isInitedIsMethod)
    {
        IsSingletonComponent();
        if (isInitedIsMethod) Method("IsInited", isStatic: true, typeof(bool));
        else Value("IsInited", isStatic: true, typeof(bool));

        // Asking must not create the service (the test's host is fresh, so nothing reached it yet).
        int objects = EngineHost.Current!.ObjectCount;
        object? answer = isInitedIsMethod
            ? type.GetMethod("IsInited", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, Type.EmptyTypes)!.Invoke(null, null)
            : type.GetProperty("IsInited", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.GetValue(null);
        Assert.Equal(false, answer);
        Assert.Equal(objects, EngineHost.Current!.ObjectCount);
        Assert.Null(SceneObject.Find("[" + type.Name + "]"));
        return this;
    }

    /// <summary>A public field or property of this exact type (any type when null).</summary>
    public AccessPoint Value(string name, bool isStatic, Type? valueType)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        // A derived type may re-declare a base member (a typed Instance, say): the most derived one counts.
        var member = (MemberInfo?)type.GetField(name, flags)
            ?? type.GetProperties(flags).Where(p => p.Name == name).OrderByDescending(p => Depth(p.DeclaringType)).FirstOrDefault();
        Assert.True(member != null, $"{type.Name} needs a public {(isStatic ? "static " : "")}field or property {name}");
        var actual = member switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };
        if (valueType != null) Assert.True(actual == valueType, $"{type.Name}.{name} must be of type {valueType.Name}, not {actual?.Name}");
        return this;
    }

    static int Depth(Type? t) { int d = 0; for (; t != null; t = t.BaseType) d++; return d; }

    /// <summary>The type of a public field or property, for checking what it leads to.</summary>
    public AccessPoint Member(string name, Action<AccessPoint> check)
    {
        var member = (MemberInfo?)type.GetField(name, ServiceTypes.Any) ?? type.GetProperty(name, ServiceTypes.Any);
        Assert.True(member != null, $"{type.Name} needs a public field or property {name}");
        var t = member switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => throw new InvalidOperationException() };
        check(new AccessPoint(t));
        return this;
    }

    public AccessPoint(Type t) => type = t;

    /// <summary>A public method with these parameters (null matches any type) and this result (any when null).</summary>
    public AccessPoint Method(string name, bool isStatic, Type? returns, params Type?[] parameters)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var candidates = type.GetMethods(flags).Where(m => m.Name == name).ToList();
        Assert.True(candidates.Count > 0, $"{type.Name} needs a public {(isStatic ? "static " : "")}method {name}");
        bool fits(MethodInfo m)
        {
            var ps = m.GetParameters();
            if (ps.Length != parameters.Length) return false;
            for (int i = 0; i < ps.Length; i++)
                if (parameters[i] != null && ps[i].ParameterType != parameters[i]) return false;
            return returns == null || m.ReturnType == returns;
        }
        Assert.True(candidates.Any(fits),
            $"{type.Name}.{name} must take ({string.Join(", ", parameters.Select(p => p?.Name ?? "any"))}){(returns != null ? " and return " + returns.Name : "")}");
        return this;
    }
}
