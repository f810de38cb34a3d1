/*
 * Carries out draw commands, texture and shader work, render targets and kept meshes on the OpenGL
 * context of an open Raylib window. A draw runs BeginDraw to set the state, binds a vertex array,
 * issues the call, and runs EndDraw to put back the state Raylib's own drawing expects.
 * Sprite-like vertices are streamed into one shared vertex array that grows on demand, while
 * meshes keep their own arrays under integer ids. The field bound remembers the current target so
 * that work which disturbs the framebuffer binding can restore it. Public operations that touch
 * the device first check the thread and that the backend is not disposed.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace VexaEngine;

/// <summary>
/// The device behind a Raylib window. Geometry goes through one streaming vertex array of our own
/// (one upload, one draw call per batch) rather than rlgl's immediate batch, so materials keep
/// full control of the program, uniforms, blending and culling.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlFuncAdd = 0x8006;
    /// <summary>
    /// These are rlgl's own codes for attribute types, not component counts: 2 means three floats
    /// and 3 means four.
    /// </summary>
    const int AttributeVec3 = 2, AttributeVec4 = 3;
    /// <summary>
    /// A ushort index reaches vertices 0 to 65535, hence this limit on one indexed draw.
    /// </summary>
    const int MaxIndexedVertices = 65536;

    readonly int ownerThread;
    /// <summary>
    /// Holds the programs compiled here and not yet destroyed, so that DestroyShader and Dispose
    /// unload nothing else.
    /// </summary>
    readonly HashSet<int> programs = new();
    readonly Dictionary<int, Geometry> geometries = new();
    /// <summary>
    /// Ids start at 1 and are not handed out again after a mesh is destroyed, so a stale id fails
    /// the lookup instead of reaching another mesh.
    /// </summary>
    int nextGeometry = 1;
    uint vao, vbo, ebo;
    int vboCapacity, eboCapacity; // in vertices and indices
    /// <summary>
    /// Null means the window itself is the target.
    /// </summary>
    RenderTargetHandle? bound;
    bool disposed;

    public RaylibRenderBackend()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the Raylib render backend needs an open window (RaylibWindow.Open) on this thread");
        ownerThread = Environment.CurrentManagedThreadId;
        vao = Rlgl.LoadVertexArray();
        if (vao == 0) throw new InvalidOperationException("the graphics device has no vertex arrays (OpenGL 3.3 or later is needed)");
        // The array must be bound while the buffers are made, because it records the attribute
        // layout and the index buffer. Both buffers grow later if a batch needs more.
        Rlgl.EnableVertexArray(vao);
        AllocateVertexBuffer(4096);
        AllocateIndexBuffer(6144);
        Rlgl.DisableVertexArray();
    }

    public string Name => "raylib";

    /// <summary>One stencil bit per level; the window and every target made here have 8.</summary>
    public int MaskLevels => GlCalls.Available ? 8 : 0;

    public int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps)
    {
        Check();
        CheckSize(width, height, pixels.Length);
        uint id;
        fixed (Color32* p = pixels) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"the graphics device refused a {width}x{height} texture");
        if (mipmaps) GenerateMipmaps(id, width, height);
        return (int)id;
    }

    public void UpdateTexture(int texture, int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps)
    {
        Check();
        CheckSize(width, height, pixels.Length);
        fixed (Color32* p = pixels) Rlgl.UpdateTexture((uint)texture, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        if (mipmaps) GenerateMipmaps((uint)texture, width, height);
    }

    /// <summary>
    /// Raylib's queued draws are flushed first, so that any aimed at this texture are in its
    /// full-size level before the smaller levels are computed from it.
    /// </summary>
    public void GenerateMipmaps(int texture, int width, int height)
    {
        Check();
        Rlgl.DrawRenderBatchActive();
        GenerateMipmaps((uint)texture, width, height);
    }

    static void GenerateMipmaps(uint id, int width, int height)
    {
        // The call needs somewhere to write the number of levels it made; the count is not used
        // here.
        int levels = 1;
        Rlgl.GenTextureMipmaps(id, width, height, PixelFormat.UncompressedR8G8B8A8, &levels);
    }

    public void SetTextureSampling(int texture, FilterMode filter, WrapMode wrap, bool mipmaps)
    {
        Check();
        uint id = (uint)texture;
        // Trilinear reads between mip levels, so it is chosen only when the caller says they
        // exist. With no mipmaps a trilinear request becomes plain linear, since a texture without
        // its full chain cannot be sampled with a mip filter.
        int min = filter switch
        {
            FilterMode.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            FilterMode.Trilinear when mipmaps => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            _ => Rlgl.TEXTURE_FILTER_LINEAR,
        };
        // Magnification reads only the full-size level, so it has no mip variant to choose.
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap switch { WrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT, WrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT, _ => Rlgl.TEXTURE_WRAP_CLAMP };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }

    public void DestroyTexture(int texture)
    {
        Check();
        Rlgl.UnloadTexture((uint)texture);
    }

    /// <summary>
    /// The returned handle tells what was really made, which can differ from the request: RGB565
    /// falls back to ARGB32 if the device cannot draw into it. Callers should read the format and
    /// depth from the handle.
    /// </summary>
    public RenderTargetHandle CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format)
    {
        Check();
        // Passing the product as the pixel count leaves only the minimum size of 1x1 to be tested.
        CheckSize(width, height, width * height);
        if (!GlCalls.Available)
        {
            // Raylib's own target: 8-bit colour and a depth buffer, nothing else to choose.
            var rt = Raylib.LoadRenderTexture(width, height);
            // Done before the failure test, so the previous target is bound again even when this
            // throws.
            RebindTarget();
            if (rt.Id == 0) throw new InvalidOperationException($"the graphics device refused a {width}x{height} render target");
            return new RenderTargetHandle((int)rt.Id, (int)rt.Texture.Id, width, height, RenderTextureFormat.ARGB32, 24);
        }
        // A false result has already released its framebuffer and texture, so the same variables
        // can be filled again by the second attempt below.
        if (format == RenderTextureFormat.RGB565 && TryMakeTarget(width, height, depthBits, PixelFormat.UncompressedR5G6B5, out var fbo, out var tex))
            return new RenderTargetHandle((int)fbo, (int)tex, width, height, RenderTextureFormat.RGB565, depthBits);
        if (!TryMakeTarget(width, height, depthBits, PixelFormat.UncompressedR8G8B8A8, out fbo, out tex))
            throw new InvalidOperationException($"the graphics device cannot draw into a {width}x{height} render target");
        return new RenderTargetHandle((int)fbo, (int)tex, width, height, RenderTextureFormat.ARGB32, depthBits);
    }

    /// <summary>Our own framebuffer, so it gets the depth buffer asked for and a stencil for masks.</summary>
    bool TryMakeTarget(int width, int height, int depthBits, PixelFormat pixels, out uint fbo, out uint tex)
    {
        fbo = Rlgl.LoadFramebuffer();
        tex = Rlgl.LoadTexture(null, width, height, pixels, 1);
        if (fbo == 0 || tex == 0) throw new InvalidOperationException($"the graphics device refused a {width}x{height} render target");
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // The colour texture is attached already. This call binds and unbinds the framebuffer
        // itself, and the completeness test has to come after it, since it judges the colour and
        // depth parts together.
        GlCalls.AttachDepthBuffer(fbo, width, height, depthBits);
        bool complete = Rlgl.FramebufferComplete(fbo);
        if (!complete)
        {
            Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
        }
        // Runs for success and for an incomplete target alike, so creating a target in the middle
        // of a frame does not change where drawing goes.
        RebindTarget();
        return complete;
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        Check();
        // Switching to the window first keeps bound from naming a framebuffer that is about to be
        // freed, which RebindTarget below would otherwise enable.
        if (bound?.Framebuffer == target.Framebuffer) SetRenderTarget(null);
        Rlgl.UnloadTexture((uint)target.ColorTexture);
        Rlgl.UnloadFramebuffer((uint)target.Framebuffer); // also frees its depth buffer
        RebindTarget();
    }

    /// <summary>Making and freeing framebuffers leaves none bound; put ours back.</summary>
    void RebindTarget()
    {
        if (bound is { } b) Rlgl.EnableFramebuffer((uint)b.Framebuffer);
        else Rlgl.DisableFramebuffer();
    }

    public void SetRenderTarget(RenderTargetHandle? target)
    {
        Check();
        // What Raylib has queued belongs to the old target, so it must be drawn before the binding
        // changes.
        Rlgl.DrawRenderBatchActive();
        if (target is { } t)
        {
            Rlgl.EnableFramebuffer((uint)t.Framebuffer);
            Rlgl.Viewport(0, 0, t.Width, t.Height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        // A scissor left by SetViewport was measured for the previous target. The new one starts
        // with its whole area open, and a smaller viewport has to be set again after this call.
        Rlgl.DisableScissorTest();
        bound = target;
    }

    public void SetViewport(int x, int y, int width, int height)
    {
        Check();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        int tw = bound?.Width ?? Raylib.GetRenderWidth(), th = bound?.Height ?? Raylib.GetRenderHeight();
        // A viewport that covers the whole target needs no scissor. For a 800x600 target, (0, 0,
        // 800, 600) turns it off, while (0, 0, 400, 600) limits clears to the left half.
        if (x == 0 && y == 0 && width == tw && height == th) Rlgl.DisableScissorTest();
        else
        {
            // Clearing ignores the viewport; the scissor keeps it inside too.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, width, height);
        }
    }

    public void Clear(Color color, bool depth)
    {
        Check();
        Rlgl.DrawRenderBatchActive();
        var c = (Color32)color;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // The mask stencil is cleared along with the colour. Without the extra GL calls, rlgl's
        // single clear wipes colour and depth together.
        if (GlCalls.Available) GlCalls.Clear(color: true, depth);
        else Rlgl.ClearScreenBuffers();
    }

    public void ClearDepth()
    {
        Check();
        Rlgl.DrawRenderBatchActive();
        // Does nothing when the extra GL calls are missing, because rlgl has no clear for depth
        // alone.
        if (GlCalls.Available) GlCalls.Clear(color: false, depth: true);
    }

    /// <summary>
    /// Copies a target's colour texture into a span that must hold exactly width times height
    /// pixels. Rows keep the order in which the device returns them; nothing is flipped here.
    /// </summary>
    public void ReadPixels(RenderTargetHandle target, Span<Color32> into)
    {
        Check();
        Rlgl.DrawRenderBatchActive();
        if (into.Length != target.Width * target.Height) throw new ArgumentException("read-back span does not match the target's size");
        void* data = Rlgl.ReadTexturePixels((uint)target.ColorTexture, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new InvalidOperationException("the graphics device returned no pixels");
        // The block was allocated by Raylib's native code, so it must be released with MemFree,
        // also when the copy throws.
        try { new ReadOnlySpan<Color32>(data, into.Length).CopyTo(into); }
        finally { Raylib.MemFree(data); }
    }

    public Color32[] ReadWindowPixels(out int width, out int height)
    {
        Check();
        Rlgl.DrawRenderBatchActive();
        var saved = bound;
        // The screen read takes its pixels from the bound framebuffer, so the window has to be the
        // target while it runs.
        if (saved != null) SetRenderTarget(null);
        width = Raylib.GetRenderWidth(); height = Raylib.GetRenderHeight();
        byte* data = Rlgl.ReadScreenPixels(width, height); // comes top-down
        var result = new Color32[width * height];
        try
        {
            var src = new ReadOnlySpan<Color32>(data, result.Length);
            // Turns the rows over so the bottom row comes first. With a height of 3, result row 0
            // is source row 2, row 1 stays in place, and row 2 is source row 0.
            for (int y = 0; y < height; y++) src.Slice((height - 1 - y) * width, width).CopyTo(result.AsSpan(y * width, width));
        }
        finally { Raylib.MemFree(data); }
        // Goes through SetRenderTarget, so the viewport comes back as the target's whole area with
        // the scissor off.
        if (saved != null) SetRenderTarget(saved);
        return result;
    }

    public bool TryCompileShader(string vertexSource, string fragmentSource, out int program, out string error)
    {
        Check();
        program = 0;
        // The native side reads C strings, which end at a zero byte that the encoder does not add.
        var vs = Encoding.UTF8.GetBytes(vertexSource + "\0");
        var fs = Encoding.UTF8.GetBytes(fragmentSource + "\0");
        uint id;
        fixed (byte* v = vs) fixed (byte* f = fs) id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // When a program fails to build, rlgl can hand back its default shader in its place. That
        // counts as failure here, and keeping it out of programs prevents Raylib's own shader from
        // being unloaded later.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            error = "the graphics device did not compile or link it (its log is on standard output)";
            return false;
        }
        program = (int)id;
        programs.Add(program);
        error = "";
        return true;
    }

    /// <summary>
    /// Returns a negative location when the program has no active uniform of that name; BeginDraw
    /// skips such uniforms.
    /// </summary>
    public int GetUniformLocation(int program, string name)
    {
        Check();
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Rlgl.GetLocationUniform((uint)program, (sbyte*)b);
    }

    public void DestroyShader(int program)
    {
        Check();
        // A program not made here, or already destroyed, is ignored.
        if (programs.Remove(program)) Rlgl.UnloadShaderProgram((uint)program);
    }

    public void Draw(in DrawCommand command, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        Check();
        if (vertices.Length == 0) return;
        // Must come before the vertex array is bound, since it flushes Raylib's batch, and that
        // binds arrays of its own.
        int units = BeginDraw(command);
        // Streamed vertices carry no normal or tangent: the flat ones of a sprite facing the camera.
        var normal = MeshVertex.DefaultNormal;
        var tangent = MeshVertex.DefaultTangent;
        // The streaming array leaves attributes 2 and 4 disabled, so the shader reads these
        // constant values for each vertex. They are context state rather than part of the array,
        // so they are set again for each draw.
        Rlgl.SetVertexAttributeDefault(2, &normal, AttributeVec3, 1);
        Rlgl.SetVertexAttributeDefault(4, &tangent, AttributeVec4, 1);
        Rlgl.EnableVertexArray(vao);
        if (indices.Length > 0 && vertices.Length <= MaxIndexedVertices)
        {
            Upload(vertices);
            // Growing at least doubles the buffer, to keep reallocations rare: from 6144, a need
            // for 7000 indices gives 12288, and a need for 20000 gives 20000.
            if (indices.Length > eboCapacity) AllocateIndexBuffer(Math.Max(indices.Length, eboCapacity * 2));
            fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, indices.Length * sizeof(ushort), 0);
            Rlgl.DrawVertexArrayElements(0, indices.Length, null);
        }
        else
        {
            // Unindexed lists go through in chunks of whole triangles.
            const int chunk = 3 * 10922;
            for (int start = 0; start < vertices.Length; start += chunk)
            {
                var part = vertices.Slice(start, Math.Min(chunk, vertices.Length - start));
                Upload(part);
                Rlgl.DrawVertexArray(0, part.Length);
            }
        }
        Rlgl.DisableVertexArray();
        EndDraw(command, units);
    }

    public int CreateGeometry()
    {
        Check();
        // Refusing here means a geometry id exists only when GlCalls is available, so DrawGeometry
        // can use its 32-bit draw without asking again.
        if (!GlCalls.Available) throw new InvalidOperationException("the graphics device cannot keep mesh buffers (its GL library lacks glDrawElements)");
        uint array = Rlgl.LoadVertexArray();
        if (array == 0) throw new InvalidOperationException("the graphics device refused a vertex array for a mesh");
        int id = nextGeometry++;
        // Only the vertex array exists so far. The buffers stay 0 until the first non-empty
        // upload, and DrawGeometry draws nothing while either is missing.
        geometries[id] = new Geometry { Vao = array };
        return id;
    }

    public void UpdateGeometryVertices(int geometry, ReadOnlySpan<MeshVertex> vertices)
    {
        Check();
        var g = GetGeometry(geometry);
        // An empty span leaves the earlier vertices in place; only an empty index list empties a
        // mesh.
        if (vertices.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(g.Vao);
        // Storage is made empty and every write goes through the one update call, so the first rewrite
        // of a mesh calls nothing its first upload did not: a native entry point's first call is bound
        // then, and that allocates (a rewrite in steady state must not).
        fixed (MeshVertex* p = vertices)
        {
            if (vertices.Length > g.VertexCapacity)
            {
                // Grown (or first filled): a new buffer, and the layout recorded in the array.
                if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
                // Capacity grows to exactly the length asked for, unlike the streaming buffers,
                // which double. A smaller update later reuses the buffer and overwrites its start.
                g.Vbo = Rlgl.LoadVertexBuffer(null, vertices.Length * MeshVertex.SizeInBytes, true);
                g.VertexCapacity = vertices.Length;
                Rlgl.EnableVertexBuffer(g.Vbo);
                // The offsets follow the fields of MeshVertex: 12 bytes of floats, 8 more at 12,
                // four bytes at 20, the normal at 24 and the tangent at 36, which ends at 52. A
                // change to that struct must be repeated here.
                Rlgl.SetVertexAttribute(0, 3, GlFloat, false, MeshVertex.SizeInBytes, 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(1, 2, GlFloat, false, MeshVertex.SizeInBytes, 12);
                Rlgl.EnableVertexAttribute(1);
                // The true asks for normalized values, so a byte of 255 reaches the shader as 1.0.
                Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, MeshVertex.SizeInBytes, 20);
                Rlgl.EnableVertexAttribute(3);
                Rlgl.SetVertexAttribute(2, 3, GlFloat, false, MeshVertex.SizeInBytes, 24);
                Rlgl.EnableVertexAttribute(2);
                Rlgl.SetVertexAttribute(4, 4, GlFloat, false, MeshVertex.SizeInBytes, 36);
                Rlgl.EnableVertexAttribute(4);
            }
            Rlgl.UpdateVertexBuffer(g.Vbo, p, vertices.Length * MeshVertex.SizeInBytes, 0);
        }
        Rlgl.DisableVertexArray();
    }

    public void UpdateGeometryIndices(int geometry, ReadOnlySpan<uint> indices)
    {
        Check();
        var g = GetGeometry(geometry);
        // Set before the early return, so an empty list really leaves the mesh with no indices to
        // draw. DrawGeometry checks its range against this count, not against the capacity, which
        // may still cover older indices.
        g.IndexCount = indices.Length;
        if (indices.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        // The index buffer binding belongs to the vertex array: bind it first.
        Rlgl.EnableVertexArray(g.Vao);
        fixed (uint* p = indices)
        {
            // As for vertices: empty storage, then the one update call.
            if (indices.Length > g.IndexCapacity)
            {
                if (g.Ebo != 0) Rlgl.UnloadVertexBuffer(g.Ebo);
                g.Ebo = Rlgl.LoadVertexBufferElement(null, indices.Length * sizeof(uint), true);
                g.IndexCapacity = indices.Length;
            }
            Rlgl.UpdateVertexBufferElements(g.Ebo, p, indices.Length * sizeof(uint), 0);
        }
        Rlgl.DisableVertexArray();
    }

    public void DestroyGeometry(int geometry)
    {
        Check();
        // An unknown or already destroyed id is ignored here, while updates and draws throw for
        // it.
        if (!geometries.Remove(geometry, out var g)) return;
        if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
        if (g.Ebo != 0) Rlgl.UnloadVertexBuffer(g.Ebo);
        Rlgl.UnloadVertexArray(g.Vao);
    }

    public void DrawGeometry(in DrawCommand command, int geometry, int firstIndex, int indexCount)
    {
        Check();
        var g = GetGeometry(geometry);
        if (indexCount <= 0 || g.Vbo == 0 || g.Ebo == 0) return;
        // The end is exclusive: with 9 indices, first 6 and count 3 is allowed, but first 6 and
        // count 4 throws. The check comes before BeginDraw, so a refused draw leaves no state
        // behind.
        if (firstIndex < 0 || firstIndex + indexCount > g.IndexCount)
            throw new ArgumentOutOfRangeException(nameof(indexCount), $"indices {firstIndex}..{firstIndex + indexCount} are past the geometry's {g.IndexCount}");
        int units = BeginDraw(command);
        Rlgl.EnableVertexArray(g.Vao);
        // The mesh's indices are uint, while rlgl's indexed draw reads ushort. GlCalls turns the
        // first index into a byte offset, so index 6 starts at byte 24.
        GlCalls.DrawTriangles32(firstIndex, indexCount);
        Rlgl.DisableVertexArray();
        EndDraw(command, units);
    }

    Geometry GetGeometry(int id) => geometries.TryGetValue(id, out var g) ? g : throw new InvalidOperationException($"mesh geometry {id} does not exist on the raylib device");

    sealed class Geometry
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity, IndexCount;
    }

    /// <summary>Blending, culling, depth, masking, the program and its uniforms; returns the texture units bound.</summary>
    int BeginDraw(in DrawCommand command)
    {
        Rlgl.DrawRenderBatchActive(); // anything Raylib itself queued goes first

        // Blend changes make Raylib flush its own batch, which unbinds programs: set them first.
        if (command.BlendSrcAlpha == command.BlendSrc && command.BlendDstAlpha == command.BlendDst)
        {
            // The factors are only stored by this call; setting the custom mode afterwards applies
            // them.
            Rlgl.SetBlendFactors(GlFactor(command.BlendSrc), GlFactor(command.BlendDst), GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(GlFactor(command.BlendSrc), GlFactor(command.BlendDst),
                GlFactor(command.BlendSrcAlpha), GlFactor(command.BlendDstAlpha), GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        if (command.Cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
        else
        {
            // Our front faces run clockwise; the device calls counter-clockwise ones front.
            Rlgl.EnableBackfaceCulling();
            // The sides are swapped because of the winding: rlgl takes 0 for front and 1 for back,
            // so culling our front faces means culling the device's back ones, and the reverse.
            Rlgl.SetCullFace(command.Cull == CullMode.Front ? 1 : 0);
        }

        // With the depth test off the device writes no depth either, so the depth mask matters
        // only in the first case.
        if (command.DepthTest) { Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); }
        else Rlgl.DisableDepthTest();
        // Depths beyond 8 are treated as 8, the number of stencil bits. For a draw that writes a
        // mask, this also clears that level's bit inside the current scissor.
        if (command.MaskDepth > 0 && GlCalls.Available) GlCalls.ApplyMask(Math.Min(command.MaskDepth, 8), command.WritesMask);
        // Only colour writes are blocked, so a mask shape can still mark the stencil without being
        // seen.
        if (command.HideColor) Rlgl.ColorMask(false, false, false, false);

        // Uniform values go to the program in use, so it is enabled before the loop.
        Rlgl.EnableShader((uint)command.Program);
        int unit = 0;
        foreach (ref readonly var u in command.Uniforms)
        {
            if (u.Location < 0) continue;
            switch (u.Kind)
            {
                case UniformKind.Float:
                    float f = u.Vector.X;
                    Rlgl.SetUniform(u.Location, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                case UniformKind.Vector:
                    var v = u.Vector;
                    Rlgl.SetUniform(u.Location, &v, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case UniformKind.Matrix:
                    Rlgl.SetUniformMatrix(u.Location, Matrices.ToColumnVectorLayout(u.Matrix));
                    break;
                case UniformKind.Texture:
                    // Units are given out in the order textures are met, and skipped uniforms take
                    // none. Two textures get units 0 and 1, their samplers receive those numbers,
                    // and the method returns 2.
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture((uint)u.TextureId);
                    int slot = unit++;
                    Rlgl.SetUniform(u.Location, &slot, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        return unit;
    }

    /// <summary>
    /// Needs the same command and the unit count returned by BeginDraw, since the mask and colour
    /// writes are restored under the same conditions that changed them. Skipping it would leave
    /// those settings on for whatever is drawn next.
    /// </summary>
    static void EndDraw(in DrawCommand command, int units)
    {
        for (int i = units - 1; i >= 0; i--) { Rlgl.ActiveTextureSlot(i); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (command.MaskDepth > 0 && GlCalls.Available) GlCalls.ResetMask();
        if (command.HideColor) Rlgl.ColorMask(true, true, true, true);
        // Alpha is the blend mode Raylib's own drawing starts from.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableShader();
    }

    void Upload(ReadOnlySpan<RenderVertex> vertices)
    {
        // The streaming array must be bound on entry, because growing records the attribute layout
        // again in whichever array is bound.
        if (vertices.Length > vboCapacity) AllocateVertexBuffer(Math.Max(vertices.Length, vboCapacity * 2));
        fixed (RenderVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, vertices.Length * RenderVertex.SizeInBytes, 0);
    }

    // Both run with the vertex array bound, so it records the buffers and the attribute layout.
    void AllocateVertexBuffer(int capacity)
    {
        // The old contents are dropped, not copied; Upload fills the new buffer from its start
        // straight away.
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * RenderVertex.SizeInBytes, true);
        vboCapacity = capacity;
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, RenderVertex.SizeInBytes, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, RenderVertex.SizeInBytes, 12);
        Rlgl.EnableVertexAttribute(1);
        // The four bytes at offset 20 arrive as values from 0 to 1. Attributes 2 and 4 are left
        // out on purpose of this layout: Draw supplies them as constants.
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, RenderVertex.SizeInBytes, 20);
        Rlgl.EnableVertexAttribute(3);
    }

    void AllocateIndexBuffer(int capacity)
    {
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        ebo = Rlgl.LoadVertexBufferElement(null, capacity * sizeof(ushort), true);
        eboCapacity = capacity;
    }

    /// <summary>
    /// Translates to OpenGL's numeric blend factors. An unlisted value throws, so a new BlendFactor
    /// member needs an entry here before a draw can use it.
    /// </summary>
    static int GlFactor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        _ => throw new ArgumentOutOfRangeException(nameof(f), f, "not a blend factor code"),
    };

    void Check()
    {
        // Tested before the thread, so a disposed backend reports that first on whichever thread
        // it is called.
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("Raylib rendering must run on the thread that opened the window");
    }

    static void CheckSize(int width, int height, int pixelCount)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be at least 1x1");
        // The native upload reads width times height pixels from a bare pointer, so a shorter span
        // would be read past its end.
        if (pixelCount != width * height) throw new ArgumentException($"{pixelCount} pixels given for a {width}x{height} texture");
    }

    public void Dispose()
    {
        if (disposed) return;
        // With the window closed the GL context is gone, and on another thread it is not current,
        // so native objects are then left alone and the backend is only marked as disposed.
        // Textures and render targets are not tracked here; their users must destroy them before
        // this call.
        if (Raylib.IsWindowReady() && Environment.CurrentManagedThreadId == ownerThread)
        {
            foreach (var p in programs) Rlgl.UnloadShaderProgram((uint)p);
            // The keys are copied because DestroyGeometry removes entries from the dictionary
            // being walked.
            foreach (var id in geometries.Keys.ToArray()) DestroyGeometry(id);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
            Rlgl.UnloadVertexArray(vao);
        }
        programs.Clear();
        // Set last, since DestroyGeometry runs Check, which throws once this is true.
        disposed = true;
    }
}
