using System.Numerics;
using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>One vertex as the backends take it: 24 bytes, position, texture coordinate, colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct RenderVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;

    public RenderVertex(Vector3 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }

    public const int SizeInBytes = 24;
}
