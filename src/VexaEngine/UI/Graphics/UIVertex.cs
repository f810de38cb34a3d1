using System.Numerics;

namespace VexaEngine;

/// <summary>One vertex of UI geometry, in the graphic's local space until drawn.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0) { Position = position; Color = color; Uv0 = uv0; Uv1 = default; }

    public override readonly string ToString() => $"{Position} {Color} {Uv0}";
}
