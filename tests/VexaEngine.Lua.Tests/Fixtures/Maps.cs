using Fixtures.Scene;
using VexaEngine.Lua;

namespace Fixtures.Shapes;

/// <summary>Maps with text keys in the positions a bound member can have them.</summary>
[LuaBind]
public class Maps
{
    [LuaMember] public Maps() { }

    [LuaMember] public Dictionary<string, int> Scores { get; set; } = new() { ["ann"] = 3, ["bo"] = 5 };
    [LuaMember] public IReadOnlyDictionary<string, Node>? ByName;
    [LuaMember] public static double Total(IDictionary<string, double>? values) => values?.Values.Sum() ?? -1;
    [LuaMember] public static Dictionary<string, int[]> Rows() => new() { ["a"] = [1, 2], ["b"] = [] };
}
