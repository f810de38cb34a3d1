/*
 * Stands in for a graphics device by keeping its resources in dictionaries keyed by integer id,
 * and by checking each call against them instead of drawing. Clears write real pixels, either into
 * the bound target's colour texture or into the window array when nothing is bound, and the
 * read-back methods return copies of them. Draws change no pixels: they are validated and then
 * only counted. Meshes reach it through Mesh.Prepare, which uploads vertices and indices to a
 * geometry id that DrawGeometry later takes. Using an id that was not created, or was already
 * destroyed, throws in nearly every call.
 */
namespace VexaEngine;

/// <summary>
/// The headless device: draws nothing, but keeps every texture's size and uploaded pixels and every
/// target's pixels in memory, so clears, uploads and read-backs behave as on a real device.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>
    /// Pixels are stored row by row, so (x, y) is at y * Width + x; CheckSize keeps the array's
    /// length equal to Width * Height.
    /// </summary>
    sealed class Tex { public int Width, Height; public Color32[] Pixels = []; public FilterMode Filter; public WrapMode Wrap; public bool Mipmaps; }

    readonly Dictionary<int, Tex> textures = new();
    readonly Dictionary<int, RenderTargetHandle> targets = new();
    readonly Dictionary<int, Dictionary<string, int>> programs = new();
    /// <summary>
    /// One counter serves textures, targets, programs and geometries, so an id of one kind is not
    /// found in another kind's table. It starts at 1, so 0 is not handed out first.
    /// </summary>
    int nextId = 1;
    /// <summary>
    /// Null means the window is the target.
    /// </summary>
    RenderTargetHandle? bound;
    Color32[] window = [];

    public string Name => "null";
    public int MaskLevels => 8;
    /// <summary>The virtual window is the screen's size.</summary>
    public int WindowWidth => Screen.Width;
    public int WindowHeight => Screen.Height;

    /// <summary>
    /// The window array is made on first use and replaced by a blank one when the screen's pixel
    /// count changes, which drops what was cleared into it.
    /// </summary>
    Color32[] Window()
    {
        if (window.Length != WindowWidth * WindowHeight) window = new Color32[WindowWidth * WindowHeight];
        return window;
    }

    /// <summary>Draw calls accepted so far (what batching tests count headless).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>
    /// An indexed draw adds its index count, so a vertex shared by two triangles counts twice.
    /// </summary>
    public int VerticesDrawn { get; private set; }
    public int LiveTextures => textures.Count;

    public int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps)
    {
        // Checked before an id is taken, so a rejected texture leaves nothing behind.
        CheckSize(width, height, pixels.Length);
        int id = nextId++;
        textures[id] = new Tex { Width = width, Height = height, Pixels = pixels.ToArray(), Mipmaps = mipmaps };
        return id;
    }

    public void UpdateTexture(int texture, int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps)
    {
        var t = Get(texture);
        CheckSize(width, height, pixels.Length);
        t.Width = width; t.Height = height; t.Pixels = pixels.ToArray(); t.Mipmaps = mipmaps;
    }

    public void SetTextureSampling(int texture, FilterMode filter, WrapMode wrap, bool mipmaps)
    {
        var t = Get(texture);
        t.Filter = filter; t.Wrap = wrap;
    }

    public void GenerateMipmaps(int texture, int width, int height) => Get(texture).Mipmaps = true;

    public void DestroyTexture(int texture)
    {
        if (!textures.Remove(texture)) throw new InvalidOperationException($"texture {texture} does not exist on the null device");
    }

    /// <summary>What the device holds for a texture (tests check that uploads happen when they should).</summary>
    public Color32[] TexturePixels(int texture) => (Color32[])Get(texture).Pixels.Clone();

    /// <summary>
    /// Takes two ids, the colour texture's first: on a new device the texture is 1 and the
    /// framebuffer 2. Every format except RGB565 is recorded as ARGB32, and the pixels are held as
    /// Color32 either way.
    /// </summary>
    public RenderTargetHandle CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format)
    {
        int tex = CreateTexture(width, height, new Color32[width * height], false);
        var handle = new RenderTargetHandle(nextId++, tex, width, height, format == RenderTextureFormat.RGB565 ? format : RenderTextureFormat.ARGB32, depthBits);
        targets[handle.Framebuffer] = handle;
        return handle;
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (!targets.Remove(target.Framebuffer)) throw new InvalidOperationException($"render target {target.Framebuffer} does not exist on the null device");
        // The colour texture belongs to the target and goes with it, so callers must not destroy
        // it separately first if they still want to clear or read the target.
        textures.Remove(target.ColorTexture);
        // Destroying the bound target falls back to the window; otherwise the next Clear would
        // look up a texture that is gone.
        if (bound?.Framebuffer == target.Framebuffer) bound = null;
    }

    public void SetRenderTarget(RenderTargetHandle? target)
    {
        if (target is { } t && !targets.ContainsKey(t.Framebuffer)) throw new InvalidOperationException($"render target {t.Framebuffer} does not exist on the null device");
        bound = target;
        // A viewport lasts only until the next target switch; null makes Clear cover the whole
        // target.
        viewport = null;
    }

    (int X, int Y, int W, int H)? viewport;

    public void SetViewport(int x, int y, int width, int height) => viewport = (x, y, width, height);

    public void Clear(Color color, bool depth)
    {
        var pixels = bound is { } t ? Get(t.ColorTexture).Pixels : Window();
        int tw = bound?.Width ?? WindowWidth, th = bound?.Height ?? WindowHeight;
        var (x0, y0, w, h) = viewport ?? (0, 0, tw, th);
        var c = (Color32)color;
        // The viewport is clipped to the target, so one that reaches outside is allowed. On a 4x4
        // target, viewport (-1, 2, 3, 5) clears x 0 to 1 and y 2 to 3, which are pixels 8, 9, 12
        // and 13.
        for (int y = Math.Max(0, y0); y < Math.Min(th, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(tw, x0 + w); x++)
                pixels[y * tw + x] = c;
    }

    public void ClearDepth() { }

    public void ReadPixels(RenderTargetHandle target, Span<Color32> into)
    {
        if (!targets.ContainsKey(target.Framebuffer)) throw new InvalidOperationException($"render target {target.Framebuffer} does not exist on the null device");
        // The span must hold at least the target's pixels, or CopyTo throws; any elements beyond
        // them stay untouched.
        Get(target.ColorTexture).Pixels.AsSpan().CopyTo(into);
    }

    public Color32[] ReadWindowPixels(out int width, out int height)
    {
        width = WindowWidth; height = WindowHeight;
        return (Color32[])Window().Clone();
    }

    /// <summary>
    /// Succeeds for any source text, since nothing is compiled; the program only gets an empty
    /// table of uniform locations.
    /// </summary>
    public bool TryCompileShader(string vertexSource, string fragmentSource, out int program, out string error)
    {
        program = nextId++;
        programs[program] = new Dictionary<string, int>(StringComparer.Ordinal);
        error = "";
        return true;
    }

    public int GetUniformLocation(int program, string name)
    {
        if (!programs.TryGetValue(program, out var locs)) throw new InvalidOperationException($"shader program {program} does not exist on the null device");
        // Locations are given out in the order names are first asked for: the first gets 0, the
        // next 1, and asking again returns the same number. Any name gets one, whether or not the
        // shader source declares it.
        if (!locs.TryGetValue(name, out int loc)) locs[name] = loc = locs.Count;
        return loc;
    }

    /// <summary>
    /// Unlike the other destroy methods, this ignores an unknown id.
    /// </summary>
    public void DestroyShader(int program) => programs.Remove(program);

    void CheckCommand(in DrawCommand command)
    {
        if (!programs.ContainsKey(command.Program)) throw new InvalidOperationException($"shader program {command.Program} does not exist on the null device");
        foreach (var u in command.Uniforms)
            if (u.Kind == UniformKind.Texture && !textures.ContainsKey(u.TextureId))
                throw new InvalidOperationException($"draw samples texture {u.TextureId}, which does not exist on the null device");
    }

    public void Draw(in DrawCommand command, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        CheckCommand(command);
        foreach (var i in indices)
            if (i >= vertices.Length) throw new InvalidOperationException($"index {i} is past the {vertices.Length} vertices of the draw");
        // Counted only after every check has passed, so a rejected draw leaves both totals alone.
        DrawCalls++;
        VerticesDrawn += indices.Length > 0 ? indices.Length : vertices.Length;
    }

    /// <summary>
    /// The arrays may be longer than their contents; only the first VertexCount and IndexCount
    /// entries are current.
    /// </summary>
    sealed class Geometry { public MeshVertex[] Vertices = []; public int VertexCount; public uint[] Indices = []; public int IndexCount; }
    readonly Dictionary<int, Geometry> geometries = new();

    /// <summary>The vertices last uploaded for a mesh's geometry (tests check what reached the device).</summary>
    public ReadOnlySpan<MeshVertex> GeometryVertices(Mesh mesh)
        => mesh.DeviceGeometryId is int id && geometries.TryGetValue(id, out var g) ? g.Vertices.AsSpan(0, g.VertexCount) : default;

    /// <summary>Mesh geometries alive on the device (tests check that collected meshes give theirs back).</summary>
    public int LiveGeometries => geometries.Count;

    public int CreateGeometry()
    {
        int id = nextId++;
        geometries[id] = new Geometry();
        return id;
    }

    // Copies into buffers kept per geometry, so rewriting a mesh of the same size allocates nothing here either.
    public void UpdateGeometryVertices(int geometry, ReadOnlySpan<MeshVertex> vertices)
    {
        var g = GetGeometry(geometry);
        // A new array needs no old contents because the whole upload overwrites it. Buffers do not
        // shrink: after 10 vertices and then 4, the array keeps length 10 and VertexCount is 4.
        if (g.Vertices.Length < vertices.Length) g.Vertices = new MeshVertex[vertices.Length];
        vertices.CopyTo(g.Vertices);
        g.VertexCount = vertices.Length;
    }

    public void UpdateGeometryIndices(int geometry, ReadOnlySpan<uint> indices)
    {
        // Index values are not compared with the vertices here, because the two are uploaded
        // separately; DrawGeometry does that.
        var g = GetGeometry(geometry);
        if (g.Indices.Length < indices.Length) g.Indices = new uint[indices.Length];
        indices.CopyTo(g.Indices);
        g.IndexCount = indices.Length;
    }

    public void DestroyGeometry(int geometry)
    {
        if (!geometries.Remove(geometry)) throw new InvalidOperationException($"mesh geometry {geometry} does not exist on the null device");
    }

    public void DrawGeometry(in DrawCommand command, int geometry, int firstIndex, int indexCount)
    {
        var g = GetGeometry(geometry);
        CheckCommand(command);
        // The end is exclusive: with 6 indices, first 3 and count 3 is accepted, while first 3 and
        // count 4 reaches 7 and throws.
        if (firstIndex < 0 || firstIndex + indexCount > g.IndexCount)
            throw new InvalidOperationException($"indices {firstIndex}..{firstIndex + indexCount} are past the geometry's {g.IndexCount}");
        // Checked at each draw against the current vertex count, as a later, smaller vertex upload
        // can leave old indices pointing past the end.
        for (int i = firstIndex; i < firstIndex + indexCount; i++)
            if (g.Indices[i] >= g.VertexCount) throw new InvalidOperationException($"index {g.Indices[i]} is past the geometry's {g.VertexCount} vertices");
        DrawCalls++;
        VerticesDrawn += indexCount;
    }

    Geometry GetGeometry(int id) => geometries.TryGetValue(id, out var g) ? g : throw new InvalidOperationException($"mesh geometry {id} does not exist on the null device");

    public void Dispose()
    {
        // Ids from before now fail their lookups, and as the counter is not reset they are not
        // given out again.
        textures.Clear(); targets.Clear(); programs.Clear(); geometries.Clear();
    }

    Tex Get(int id) => textures.TryGetValue(id, out var t) ? t : throw new InvalidOperationException($"texture {id} does not exist on the null device");

    static void CheckSize(int width, int height, int pixelCount)
    {
        // Must come before the pixel count test: -2 by -3 multiplies to 6 and would match six
        // pixels.
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be at least 1x1");
        if (pixelCount != width * height) throw new ArgumentException($"{pixelCount} pixels given for a {width}x{height} texture");
    }
}
