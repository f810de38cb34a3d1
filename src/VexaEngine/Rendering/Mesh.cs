using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Vertices with texture coordinates, colours, normals and tangents, and one triangle list per
/// submesh (a renderer draws submesh i with its material i). Triangles run clockwise on the target
/// to face it. The span writes (<see cref="SetVertices(ReadOnlySpan{Vector3})"/> and the others)
/// copy into buffers the mesh keeps, so rewriting a mesh of the same size allocates nothing; the
/// array properties copy in and out. A vertex count change keeps each channel's values for the
/// vertices that remain (new ones get zero, or white for colours) and empties any submesh that
/// refers past the new count. The bounds follow the vertices (recomputed when next read) until set
/// explicitly; <see cref="RecomputeBounds"/> computes them and makes them follow again.
/// </summary>
[LuaBind]
public sealed class Mesh
{
    int count;
    Vector3[] positions = [];
    Vector2[] uv = [];
    // Colours are kept in the form they were written (float or byte) and turned into the other only
    // when it is read, once per write: the device takes bytes, so byte colours reach it as they are.
    Color[] colors = [];
    Color32[] colors32 = [];
    bool floatColors, byteColors;
    Vector3[] normals = [];
    Vector4[] tangents = [];
    bool hasUv, hasColors, hasNormals, hasTangents;
    int[][] subIndices = [[]];
    int[] subCounts = [0];
    int subMeshCount = 1;
    Bounds bounds;
    bool boundsFixed, boundsStale;
    Vector3[] scratchA = [], scratchB = [];

    // The device's copy: rebuilt in place when a channel changes, uploaded before the next draw.
    MeshVertex[] deviceVertices = [];
    uint[] deviceIndices = [];
    int[] subStarts = [0];
    bool verticesChanged = true, indicesChanged = true;
    DeviceGeometry? geometry;

    /// <summary>An empty mesh: no vertices, one submesh without triangles.</summary>
    [LuaMember] public Mesh() { }

    /// <summary>A copy of every channel, submesh and the bounds; it shares nothing with the source.</summary>
    [LuaMember] public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        IsDynamic = source.IsDynamic;
        count = source.count;
        positions = source.positions[..count];
        if (hasUv = source.hasUv) uv = source.uv[..count];
        if (hasColors = source.hasColors)
        {
            if (floatColors = source.floatColors) colors = source.colors[..count];
            if (byteColors = source.byteColors) colors32 = source.colors32[..count];
        }
        if (hasNormals = source.hasNormals) normals = source.normals[..count];
        if (hasTangents = source.hasTangents) tangents = source.tangents[..count];
        subMeshCount = source.subMeshCount;
        subIndices = new int[Math.Max(1, subMeshCount)][];
        subCounts = new int[subIndices.Length];
        for (int s = 0; s < subIndices.Length; s++)
        {
            subIndices[s] = s < source.subIndices.Length ? source.subIndices[s][..source.subCounts[s]] : [];
            subCounts[s] = subIndices[s].Length;
        }
        bounds = source.bounds; boundsFixed = source.boundsFixed; boundsStale = source.boundsStale;
    }

    /// <summary>A copy of this mesh (see the copying constructor).</summary>
    [LuaMember] public Mesh Copy() => new(this);

    /// <summary>The mesh's name ("" unless set).</summary>
    [LuaMember] public string Name { get; set; } = "";
    /// <summary>Whether `MarkDynamic` was called.</summary>
    [LuaMember] public bool IsDynamic { get; private set; }
    /// <summary>How many vertices it has.</summary>
    [LuaMember] public int VertexCount => count;

    /// <summary>Changes with every write, for readers that keep derived data (colliders).</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often; kept for renderers that care.</summary>
    [LuaMember] public void MarkDynamic() => IsDynamic = true;

    /// <summary>The box around the vertices in local space, kept up to date; setting it fixes the box until `RecomputeBounds`.</summary>
    [LuaMember] public Bounds Bounds
    {
        get
        {
            if (boundsStale && !boundsFixed) ComputeBounds();
            return bounds;
        }
        set { bounds = value; boundsFixed = true; }
    }

    /// <summary>The bounds of the vertices now; from here on they follow the vertices again.</summary>
    [LuaMember] public void RecomputeBounds()
    {
        boundsFixed = false;
        ComputeBounds();
    }

    void ComputeBounds()
    {
        boundsStale = false;
        if (count == 0) { bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < count; i++) { min = Vector3.Min(min, positions[i]); max = Vector3.Max(max, positions[i]); }
        bounds = Bounds.FromMinMax(min, max);
    }

    // -- channels: spans (no copies) --

    /// <summary>The vertices as stored, valid until the next write.</summary>
    public ReadOnlySpan<Vector3> VertexData => positions.AsSpan(0, count);
    /// <summary>Empty when the mesh has no texture coordinates.</summary>
    public ReadOnlySpan<Vector2> UvData => hasUv ? uv.AsSpan(0, count) : default;
    public ReadOnlySpan<Color> ColorData
    {
        get
        {
            if (!hasColors) return default;
            if (!floatColors)
            {
                Grow(ref colors, count);
                for (int i = 0; i < count; i++) colors[i] = colors32[i];
                floatColors = true;
            }
            return colors.AsSpan(0, count);
        }
    }

    /// <summary>The colours as bytes, the device's form; empty when the mesh has no colours.</summary>
    public ReadOnlySpan<Color32> Color32Data
    {
        get
        {
            if (!hasColors) return default;
            if (!byteColors)
            {
                Grow(ref colors32, count);
                for (int i = 0; i < count; i++) colors32[i] = (Color32)colors[i];
                byteColors = true;
            }
            return colors32.AsSpan(0, count);
        }
    }
    public ReadOnlySpan<Vector3> NormalData => hasNormals ? normals.AsSpan(0, count) : default;
    public ReadOnlySpan<Vector4> TangentData => hasTangents ? tangents.AsSpan(0, count) : default;
    public ReadOnlySpan<int> TriangleData(int submesh = 0) => subIndices[CheckSubMesh(submesh)].AsSpan(0, subCounts[submesh]);

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != count) Resize(vertices.Length);
        vertices.CopyTo(positions);
        boundsStale = true;
        VerticesChanged();
    }

    public void SetUVs(ReadOnlySpan<Vector2> values) => SetChannel(values, ref uv, ref hasUv, "texture coordinates");
    public void SetColors(ReadOnlySpan<Color> values)
    {
        SetChannel(values, ref colors, ref hasColors, "colours");
        floatColors = hasColors;
        byteColors = false;
    }
    public void SetNormals(ReadOnlySpan<Vector3> values) => SetChannel(values, ref normals, ref hasNormals, "normals");
    public void SetTangents(ReadOnlySpan<Vector4> values) => SetChannel(values, ref tangents, ref hasTangents, "tangents");

    public void SetColors(ReadOnlySpan<Color32> values)
    {
        SetChannel(values, ref colors32, ref hasColors, "colours");
        byteColors = hasColors;
        floatColors = false;
    }

    /// <summary>The triangle list of one submesh: three indices per triangle, each below the vertex count.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh = 0)
    {
        CheckSubMesh(submesh);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} triangle indices is not a whole number of triangles", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(triangles), i, $"triangle index is outside the {count} vertices");
        Grow(ref subIndices[submesh], triangles.Length);
        triangles.CopyTo(subIndices[submesh]);
        subCounts[submesh] = triangles.Length;
        IndicesChanged();
    }

    // -- channels: arrays (copies), for Lua and callers that want their own arrays --

    /// <summary>Sets the vertex positions (a copy); a new count keeps the other channels' first values (new ones zero, colours white) and drops the triangles of a submesh that refers past the end. Nil is an error.</summary>
    [LuaMember] public void SetVertices(Vector3[] vertices) => SetVertices((ReadOnlySpan<Vector3>)(vertices ?? throw new ArgumentNullException(nameof(vertices))));
    /// <summary>Sets a texture coordinate per vertex (a copy); an empty table or nil removes them, another count than the vertices' is an error.</summary>
    [LuaMember] public void SetUVs(Vector2[] values) => SetUVs((ReadOnlySpan<Vector2>)(values ?? []));
    /// <summary>Sets a colour per vertex (a copy); an empty table or nil removes them, another count than the vertices' is an error.</summary>
    [LuaMember] public void SetColors(Color[] values) => SetColors((ReadOnlySpan<Color>)(values ?? []));
    /// <summary>Sets a normal per vertex (a copy); an empty table or nil removes them, another count than the vertices' is an error.</summary>
    [LuaMember] public void SetNormals(Vector3[] values) => SetNormals((ReadOnlySpan<Vector3>)(values ?? []));
    /// <summary>Sets a tangent per vertex (a copy, w the handedness); an empty table or nil removes them, another count than the vertices' is an error.</summary>
    [LuaMember] public void SetTangents(Vector4[] values) => SetTangents((ReadOnlySpan<Vector4>)(values ?? []));
    /// <summary>Sets a submesh's triangles: three vertex indices (from 0) each, a copy. A count not divisible by 3, an index outside the vertices, a submesh outside `SubMeshCount`, or nil, is an error.</summary>
    [LuaMember] public void SetTriangles(int[] triangles, int submesh = 0) => SetTriangles((ReadOnlySpan<int>)(triangles ?? throw new ArgumentNullException(nameof(triangles))), submesh);
    /// <summary>A copy of a submesh's vertex indices, three per triangle; a submesh outside `SubMeshCount` is an error.</summary>
    [LuaMember] public int[] GetTriangles(int submesh = 0) => TriangleData(submesh).ToArray();

    /// <summary>A copy of the vertex positions; setting is `SetVertices`.</summary>
    [LuaMember] public Vector3[] Vertices { get => VertexData.ToArray(); set => SetVertices(value); }
    /// <summary>A copy of the texture coordinates (empty when the mesh has none); setting is `SetUVs`.</summary>
    [LuaMember] public Vector2[] Uv { get => UvData.ToArray(); set => SetUVs(value); }
    /// <summary>A copy of the vertex colours (empty when the mesh has none); setting is `SetColors`.</summary>
    [LuaMember] public Color[] Colors { get => ColorData.ToArray(); set => SetColors(value); }
    /// <summary>A copy of the normals (empty when the mesh has none); setting is `SetNormals`.</summary>
    [LuaMember] public Vector3[] Normals { get => NormalData.ToArray(); set => SetNormals(value); }
    /// <summary>A copy of the tangents (empty when the mesh has none); setting is `SetTangents`.</summary>
    [LuaMember] public Vector4[] Tangents { get => TangentData.ToArray(); set => SetTangents(value); }

    /// <summary>Every submesh's triangles in order; setting makes the mesh one submesh of these.</summary>
    [LuaMember] public int[] Triangles
    {
        get
        {
            int total = 0;
            for (int s = 0; s < subMeshCount; s++) total += subCounts[s];
            var all = new int[total];
            int at = 0;
            for (int s = 0; s < subMeshCount; s++) { subIndices[s].AsSpan(0, subCounts[s]).CopyTo(all.AsSpan(at)); at += subCounts[s]; }
            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Submeshes kept: growing adds empty ones, shrinking drops the last ones' triangles.</summary>
    [LuaMember] public int SubMeshCount
    {
        get => subMeshCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "a mesh has at least one submesh");
            if (value == subMeshCount) return;
            if (value > subIndices.Length)
            {
                int old = subIndices.Length;
                Array.Resize(ref subIndices, value);
                Array.Resize(ref subCounts, value);
                for (int s = old; s < value; s++) subIndices[s] = [];
            }
            for (int s = value; s < subMeshCount; s++) subCounts[s] = 0;
            for (int s = subMeshCount; s < value; s++) subCounts[s] = 0;
            subMeshCount = value;
            IndicesChanged();
        }
    }

    /// <summary>Number of indices in a submesh (three per triangle).</summary>
    public int IndexCount(int submesh) => subCounts[CheckSubMesh(submesh)];

    /// <summary>No vertices, channels or triangles; one submesh; bounds empty and following the vertices.</summary>
    [LuaMember] public void Clear()
    {
        count = 0;
        hasUv = hasColors = hasNormals = hasTangents = false;
        SubMeshCount = 1;
        subCounts[0] = 0;
        bounds = default; boundsFixed = false; boundsStale = false;
        VerticesChanged();
        IndicesChanged();
    }

    /// <summary>Area-weighted face normals averaged per vertex; a triangle clockwise in the x-y plane faces -z.</summary>
    [LuaMember] public void RecomputeNormals()
    {
        Grow(ref normals, count);
        var n = normals.AsSpan(0, count);
        n.Clear();
        for (int s = 0; s < subMeshCount; s++)
        {
            var t = subIndices[s];
            for (int k = 0; k + 2 < subCounts[s]; k += 3)
            {
                Vector3 a = positions[t[k]], b = positions[t[k + 1]], c = positions[t[k + 2]];
                var face = Vector3.Cross(b - a, c - a);
                n[t[k]] += face; n[t[k + 1]] += face; n[t[k + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.Zero;
        hasNormals = true;
        VerticesChanged();
    }

    /// <summary>
    /// Tangents along increasing u, made perpendicular to the normals, with w the sign that turns
    /// cross(normal, tangent) into the direction of increasing v. Needs normals and texture coordinates.
    /// </summary>
    [LuaMember] public void RecomputeTangents()
    {
        if (count == 0) return;
        if (!hasNormals) throw new InvalidOperationException($"mesh '{Name}' has no normals to make tangents from (recompute or set them first)");
        if (!hasUv) throw new InvalidOperationException($"mesh '{Name}' has no texture coordinates to make tangents from");
        Grow(ref scratchA, count);
        Grow(ref scratchB, count);
        var su = scratchA.AsSpan(0, count);
        var sv = scratchB.AsSpan(0, count);
        su.Clear(); sv.Clear();
        for (int s = 0; s < subMeshCount; s++)
        {
            var t = subIndices[s];
            for (int k = 0; k + 2 < subCounts[s]; k += 3)
            {
                int i1 = t[k], i2 = t[k + 1], i3 = t[k + 2];
                Vector3 e1 = positions[i2] - positions[i1], e2 = positions[i3] - positions[i1];
                Vector2 d1 = uv[i2] - uv[i1], d2 = uv[i3] - uv[i1];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f) continue; // no texture stretch to follow
                float r = 1 / det;
                var uDir = (e1 * d2.Y - e2 * d1.Y) * r;
                var vDir = (e2 * d1.X - e1 * d2.X) * r;
                su[i1] += uDir; su[i2] += uDir; su[i3] += uDir;
                sv[i1] += vDir; sv[i2] += vDir; sv[i3] += vDir;
            }
        }
        Grow(ref tangents, count);
        for (int i = 0; i < count; i++)
        {
            var n = normals[i];
            var t = su[i] - n * Vector3.Dot(n, su[i]);
            if (t.LengthSquared() < 1e-20f)
            {
                // No usable direction: any one perpendicular to the normal.
                t = Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
                t = Vector3.Cross(t, n);
                if (t.LengthSquared() < 1e-20f) t = Vector3.UnitX;
            }
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(n, t), sv[i]) < 0 ? -1 : 1;
            tangents[i] = new Vector4(t, w);
        }
        hasTangents = true;
        VerticesChanged();
    }

    // -- the device's copy --

    /// <summary>
    /// Brings the device's buffers up to date (only what changed) and gives the geometry to draw with
    /// each submesh's first index; false when there is nothing to draw.
    /// </summary>
    internal bool Prepare(IRenderBackend device, out int deviceGeometry)
    {
        deviceGeometry = 0;
        if (count == 0) return false;
        if (geometry == null || geometry.Device != device || !geometry.IsLive)
        {
            geometry?.Release();
            geometry = new DeviceGeometry(device);
            verticesChanged = indicesChanged = true;
        }
        if (verticesChanged)
        {
            Grow(ref deviceVertices, count);
            var white = new Color32(255, 255, 255, 255);
            var bytes = Color32Data;
            for (int i = 0; i < count; i++)
            {
                ref var v = ref deviceVertices[i];
                v.Position = positions[i];
                v.Uv = hasUv ? uv[i] : default;
                v.Color = hasColors ? bytes[i] : white;
                v.Normal = hasNormals ? normals[i] : MeshVertex.DefaultNormal;
                v.Tangent = hasTangents ? tangents[i] : MeshVertex.DefaultTangent;
            }
            device.UpdateGeometryVertices(geometry.Id, deviceVertices.AsSpan(0, count));
            verticesChanged = false;
        }
        if (indicesChanged)
        {
            int total = 0;
            Grow(ref subStarts, subMeshCount);
            for (int s = 0; s < subMeshCount; s++) { subStarts[s] = total; total += subCounts[s]; }
            Grow(ref deviceIndices, total);
            for (int s = 0; s < subMeshCount; s++)
            {
                var src = subIndices[s];
                int at = subStarts[s];
                for (int k = 0; k < subCounts[s]; k++) deviceIndices[at + k] = (uint)src[k];
            }
            device.UpdateGeometryIndices(geometry.Id, deviceIndices.AsSpan(0, total));
            indicesChanged = false;
        }
        deviceGeometry = geometry.Id;
        return true;
    }

    /// <summary>The device's geometry of this mesh, once it was drawn.</summary>
    internal int? DeviceGeometryId => geometry?.Id;

    /// <summary>Where a submesh's indices start in the device's index buffer (after <see cref="Prepare"/>).</summary>
    internal int FirstIndex(int submesh) => subStarts[submesh];

    // -- helpers --

    void Resize(int n)
    {
        Grow(ref positions, n);
        if (hasUv) { Grow(ref uv, n); uv.AsSpan(Math.Min(count, n), Math.Max(0, n - count)).Clear(); }
        if (hasColors && floatColors) { Grow(ref colors, n); colors.AsSpan(Math.Min(count, n), Math.Max(0, n - count)).Fill(Color.White); }
        if (hasColors && byteColors) { Grow(ref colors32, n); colors32.AsSpan(Math.Min(count, n), Math.Max(0, n - count)).Fill(new Color32(255, 255, 255, 255)); }
        if (hasNormals) { Grow(ref normals, n); normals.AsSpan(Math.Min(count, n), Math.Max(0, n - count)).Clear(); }
        if (hasTangents) { Grow(ref tangents, n); tangents.AsSpan(Math.Min(count, n), Math.Max(0, n - count)).Clear(); }
        if (n < count)
            for (int s = 0; s < subMeshCount; s++)
            {
                var t = subIndices[s].AsSpan(0, subCounts[s]);
                foreach (int i in t)
                    if (i >= n) { subCounts[s] = 0; IndicesChanged(); break; }
            }
        count = n;
    }

    void SetChannel<T>(ReadOnlySpan<T> values, ref T[] store, ref bool present, string what)
    {
        if (values.IsEmpty) { present = false; VerticesChanged(); return; }
        CheckChannelLength(values.Length, what);
        Grow(ref store, count);
        values.CopyTo(store);
        present = true;
        VerticesChanged();
    }

    void CheckChannelLength(int length, string what)
    {
        if (length != count) throw new ArgumentException($"{length} {what} given for {count} vertices (set the vertices first)", what);
    }

    int CheckSubMesh(int submesh)
    {
        if ((uint)submesh >= (uint)subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(submesh), submesh, $"mesh '{Name}' has {subMeshCount} submesh{(subMeshCount == 1 ? "" : "es")}");
        return submesh;
    }

    /// <summary>At least n long, keeping the contents; grows by half again so repeated growth stays rare.</summary>
    static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length >= n) return;
        Array.Resize(ref array, array.Length == 0 ? n : Math.Max(n, array.Length + array.Length / 2));
    }

    void VerticesChanged() { verticesChanged = true; Version++; }
    void IndicesChanged() { indicesChanged = true; Version++; }

    public override string ToString() => $"Mesh '{Name}' ({count} vertices, {subMeshCount} submesh{(subMeshCount == 1 ? "" : "es")})";
}
