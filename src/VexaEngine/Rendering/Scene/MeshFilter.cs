using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Holds the mesh its object's mesh renderer draws (shared: several filters may hold one mesh).</summary>
[LuaBind]
public sealed class MeshFilter : Component
{
    [LuaMember] public Mesh? Mesh { get; set; }
}
