using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Colours the vertices of the graphic on its object from one colour to another: bottom to top
/// (<see cref="isTopToBottom"/>), or left to right.
/// </summary>
[LuaBind]
public class Gradient : MeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
    /// <summary>True (the default) runs the colours from the bottom colour at the lowest vertex to the top colour at the highest; false runs them left to right, the top colour at the left.</summary>
    [LuaMember] public bool isTopToBottom = true;

    [NonSerialized] (Color32, Color32, bool) applied;

    /// <summary>Sets the two colours and rebuilds the graphic's vertex colours.</summary>
    [LuaMember]
    public void SetColors(Color top, Color bottom) => SetColors((Color32)top, (Color32)bottom);

    public void SetColors(Color32 top, Color32 bottom)
    {
        topColor = top;
        bottomColor = bottom;
        Changed();
    }

    // Fields set directly (from Lua or a template after start) rebuild the graphic too.
    protected override void OnLateFrame()
    {
        if ((topColor, bottomColor, isTopToBottom) != applied) Changed();
    }

    /// <summary>Recolours these vertices as the gradient does: each vertex's colour is replaced by the blend at its place.</summary>
    [LuaMember(Name = "ModifyMesh")]
    public void ModifyMeshForLua(VertexList vertices) => ModifyMesh(vertices);

    protected override void Modify(VertexList vh)
    {
        applied = (topColor, bottomColor, isTopToBottom);
        int n = vh.CurrentVertCount;
        if (n == 0) return;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var p = vh.GetUIVertex(i).Position;
            float at = isTopToBottom ? p.Y : p.X;
            min = MathF.Min(min, at);
            max = MathF.Max(max, at);
        }
        // Vertically bottom (low y) to top; horizontally top colour at the left.
        var (low, high) = isTopToBottom ? (bottomColor, topColor) : (topColor, bottomColor);
        float span = max - min;
        for (int i = 0; i < n; i++)
        {
            var v = vh.GetUIVertex(i);
            float at = isTopToBottom ? v.Position.Y : v.Position.X;
            v.Color = Color32.Lerp(low, high, span > 0 ? (at - min) / span : 0);
            vh.SetUIVertex(v, i);
        }
    }
}
