namespace VexaEngine.Lua;

/// <summary>
/// Binds a class, struct or enum for Lua. Its Lua name follows its namespace and containing types
/// (<c>KivoUtils.ResManager</c>; no namespace: a global); only members marked
/// <see cref="LuaMemberAttribute"/> are reachable (an enum brings all its values).
/// The source generator writes the bindings at compile time.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaBindAttribute : Attribute
{
    /// <summary>A dotted Lua path used instead of the namespace and type name.</summary>
    public string? Name { get; set; }
}

/// <summary>
/// Makes a constructor, method, field, property or event of a bound type reachable from Lua. Fields
/// and properties are readable, and writable when C# allows it unless <see cref="ReadOnly"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, Inherited = false)]
public sealed class LuaMemberAttribute : Attribute
{
    /// <summary>The Lua name, when it differs from the C# name.</summary>
    public string? Name { get; set; }
    /// <summary>Readable from Lua but not writable, even where C# could write it.</summary>
    public bool ReadOnly { get; set; }
    /// <summary>
    /// The member never calls back into Lua (no Lua callbacks, events with Lua handlers or script
    /// calls). A static method marked so whose arguments are numbers and whose result is a number, a
    /// boolean or nothing is called from compiled Lua code through LuaJIT's FFI, with no C function in
    /// between; a call back into Lua from inside it fails with an error instead of corrupting the machine.
    /// </summary>
    public bool Leaf { get; set; }
}

/// <summary>
/// Placed on a binding assembly: the generator also writes the bindings of the [LuaBind] types of
/// the named referenced assembly (the engine's own types, which cannot see the Lua runtime).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindAssemblyAttribute(string assemblyName) : Attribute
{
    public string AssemblyName { get; } = assemblyName;
}
