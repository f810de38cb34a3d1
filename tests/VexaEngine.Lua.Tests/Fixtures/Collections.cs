/*
 * Moves arrays, lists and read-only views through properties, fields, delegates, arguments and
 * results, with elements that are numbers, strings, enums, structs, nested arrays and nullable
 * objects. Results follow directly from the inputs.
 */
using System.Numerics;
using Fixtures.Scene;
using Fixtures.Shapes;
using VexaEngine.Lua;

namespace Fixtures.Shapes;

/// <summary>Arrays and generic lists in every position a bound member can have them.</summary>
[LuaBind]
public class Collections
{
    [LuaMember] public Collections() { }

    [LuaMember] public List<Vector3> Points { get; set; } = new();
    [LuaMember] public IReadOnlyList<string> Words = new List<string> { "a", "b" };
    [LuaMember] public Func<List<int>, IReadOnlyList<int>>? Mapper;

    [LuaMember] public static double Sum(IEnumerable<double> values) => values.Sum();
    /// <summary>
    /// Each cell encodes its place: Grid(2, 3) gives rows 0, 1, 2 and 10, 11, 12.
    /// </summary>
    [LuaMember] public static int[][] Grid(int rows, int columns)
        => Enumerable.Range(0, rows).Select(r => Enumerable.Range(0, columns).Select(c => r * 10 + c).ToArray()).ToArray();
    [LuaMember] public static int Cells(int[][] grid) => grid.Sum(row => row.Length);
    [LuaMember] public static string Names(IList<Node?> nodes) => string.Join(",", nodes.Select(n => n?.Name ?? "nil"));
    /// <summary>
    /// Reverses the caller's list in place, then returns a copy.
    /// </summary>
    [LuaMember] public static Mode[] Reversed(List<Mode> modes) { modes.Reverse(); return modes.ToArray(); }
    [LuaMember] public static ICollection<VexaEngine.Color> Tints(int n) => Enumerable.Range(0, n).Select(i => new VexaEngine.Color(i, 0, 0, 1)).ToList();
    /// <summary>
    /// Tells null (-1) from an empty list (0).
    /// </summary>
    [LuaMember] public int Length(List<int>? values) => values?.Count ?? -1;
    /// <summary>
    /// Without a Mapper the same list instance comes back.
    /// </summary>
    [LuaMember] public IReadOnlyList<int> Map(List<int> values) => Mapper == null ? values : Mapper(values);
}
