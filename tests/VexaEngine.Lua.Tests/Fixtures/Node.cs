using VexaEngine.Lua;

namespace Fixtures.Scene;

/// <summary>An object that can be destroyed while Lua holds it, with a bound subclass.</summary>
[LuaBind]
public class Node : ILuaDestroyable
{
    static readonly Dictionary<string, Node> Named = new();

    [LuaMember] public Node(string name) { Name = name; Named[name] = this; }
    [LuaMember] public string Name { get; set; }
    [LuaMember] public Node? Parent { get; set; }
    [LuaMember] public virtual string Kind() => "node";
    [LuaMember] public void Destroy() { IsDestroyed = true; Named.Remove(Name); }
    [LuaMember] public static Node? Find(string name) => Named.TryGetValue(name, out var n) ? n : null;
    public bool IsDestroyed { get; private set; }

    [LuaBind]
    public enum State { Off, On }
}

[LuaBind]
public sealed class SpecialNode : Node
{
    [LuaMember] public SpecialNode(string name) : base(name) { }
    [LuaMember] public int Extra = 3;
    public override string Kind() => "special";
}

/// <summary>A bound struct: it crosses as a box whose members change in place.</summary>
[LuaBind]
public struct Counter
{
    [LuaMember] public Counter(int start) { Value = start; }
    [LuaMember] public int Value;
    [LuaMember] public void Increment() => Value++;
}
