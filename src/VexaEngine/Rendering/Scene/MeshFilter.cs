using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Holds the mesh its object's mesh renderer draws (shared: several filters may hold one mesh).</summary>
[LuaBind]
public sealed class MeshFilter : Component
{
    /// <summary>The mesh to draw; nil draws nothing. The mesh is shared, not copied.</summary>
    [LuaMember] public Mesh? Mesh { get; set; }
}
