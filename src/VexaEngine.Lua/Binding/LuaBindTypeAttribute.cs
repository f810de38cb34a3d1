namespace VexaEngine.Lua;

/// <summary>
/// Binds a type this assembly cannot mark with [LuaBind] (an engine type, a library type), naming
/// the members Lua may reach: methods (every overload of the name), fields, properties, events, and
/// "New" for the public constructors. For example
/// <c>[assembly: LuaBindType(typeof(VexaEngine.SceneObject), "New", "Name", "SetActive", "Find")]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindTypeAttribute : Attribute
{
    public LuaBindTypeAttribute(Type type, params string[] members)
    {
        Type = type;
        Members = members;
    }

    public Type Type { get; }
    public string[] Members { get; }
    /// <summary>A dotted Lua path used instead of the namespace and type name.</summary>
    public string? Name { get; set; }
    /// <summary>Members that are readable but not writable from Lua.</summary>
    public string[]? ReadOnly { get; set; }
}
