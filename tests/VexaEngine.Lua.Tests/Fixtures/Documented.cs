using VexaEngine.Lua;

namespace Fixtures.Docs;

/// <summary>A labelled point.</summary>
/// <param name="X">Across, in tiles.</param>
/// <param name="Label">What the marker says.</param>
[LuaBind]
public sealed record Marker([property: LuaMember] float X, [property: LuaMember] string Label);

[LuaBind]
public partial class Ledger
{
    [LuaMember] public int Entries { get; set; }
}

// The description sits on the second part only.
/// <summary>A book of entries.</summary>
public partial class Ledger
{
    /// <summary>Adds one entry.</summary>
    [LuaMember] public void Add() => Entries++;
}
