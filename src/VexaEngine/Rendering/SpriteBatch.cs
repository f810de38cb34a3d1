/*
 * Add turns each sprite into four world-space corners in one reused vertex array, and Flush
 * submits the filled part with prebuilt indices and an identity matrix. The first quad after a
 * flush fixes the material, texture and property block along with their versions; an Add that
 * differs in one of these, or finds the array full, flushes first. Discard drops the waiting quads
 * without drawing them.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Collects sprite quads that share a material (at one version) and a texture into one draw.
/// Anything else that draws, or changes target or projection, flushes it first.
/// </summary>
internal sealed class SpriteBatch
{
    const int MaxQuads = 16384; // 65536 vertices: the reach of 16-bit indices
    readonly RenderVertex[] vertices = new RenderVertex[MaxQuads * 4];
    static readonly ushort[] QuadIndices = BuildIndices();
    int quads;
    Material? material;
    int materialVersion;
    Texture? texture;
    PropertyBlock? block;
    int blockVersion;

    public int PendingQuads => quads;

    public void Add(Sprite sprite, in Matrix4x4 localToWorld, Color32 color, Material mat, bool flipX, bool flipY, PropertyBlock? props)
    {
        if (quads > 0 && (quads == MaxQuads || mat != material || mat.Version != materialVersion || sprite.Texture != texture
            || props != block || (props != null && props.Version != blockVersion))) Flush();
        if (quads == 0) { material = mat; materialVersion = mat.Version; texture = sprite.Texture; block = props; blockVersion = props?.Version ?? 0; }
        sprite.WriteQuad(vertices.AsSpan(quads * 4, 4), localToWorld, color, flipX, flipY);
        quads++;
    }

    public void Flush()
    {
        if (quads == 0) return;
        int n = quads;
        var mat = material!;
        var tex = texture!;
        var props = block;
        // Cleared before submitting, so a Flush reached from inside Submit finds nothing waiting
        // and returns.
        quads = 0; material = null; texture = null; block = null;
        Render.Submit(mat, Matrix4x4.Identity, vertices.AsSpan(0, n * 4), QuadIndices.AsSpan(0, n * 6), tex, props);
    }

    public void Discard() { quads = 0; material = null; texture = null; block = null; }

    static ushort[] BuildIndices()
    {
        var idx = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // Quad 1 gives 4, 5, 6 and 6, 7, 4: two triangles sharing a diagonal. The last vertex,
            // 65535, still fits a ushort.
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)(v + 2); idx[i + 4] = (ushort)(v + 3); idx[i + 5] = (ushort)v;
        }
        return idx;
    }
}
