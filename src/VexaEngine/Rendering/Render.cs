using System.Numerics;

namespace VexaEngine;

/// <summary>
/// The drawing entry points: the device in use, the active target, the current view-projection,
/// and draws of meshes, sprites (batched), textures into rectangles and whole-texture copies.
/// Sprite and mesh matrices are local-to-world; the view-projection maps world to clip space.
/// </summary>
public static class Render
{
    static IRenderBackend? backend;
    static RenderTexture? activeTarget;
    static Matrix4x4 viewProjection = Matrix4x4.Identity;
    static readonly Stack<Matrix4x4> projectionStack = new();
    static readonly SpriteBatch batch = new();
    static Texture2D? white;
    static Material? defaultMaterial, copyMaterial;

    /// <summary>The device in use; the null device when none was chosen.</summary>
    public static IRenderBackend Backend => backend ??= new NullRenderBackend();

    public static bool IsHeadless => Backend is NullRenderBackend;

    /// <summary>Chooses the device, once, before anything is drawn or made.</summary>
    public static void UseBackend(IRenderBackend device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (backend != null && backend != device)
            throw new InvalidOperationException($"the render device is chosen once; the {backend.Name} device is already in use");
        backend = device;
    }

    /// <summary>Drops the device and everything made on it (shutdown, and tests that switch devices).</summary>
    internal static void Shutdown(bool disposeDevice = true)
    {
        batch.Discard();
        ImmediateDraw.Reset();
        projectionStack.Clear();
        viewProjection = Matrix4x4.Identity;
        activeTarget = null;
        Shader.ForgetAll();
        white = null; defaultMaterial = null; copyMaterial = null;
        invertCulling = false;
        MeshDepthTest = false;
        if (disposeDevice) backend?.Dispose();
        backend = null;
        DrawCalls = 0;
    }

    /// <summary>Draw calls sent to the device since the last <see cref="ResetStats"/>.</summary>
    public static int DrawCalls { get; private set; }
    public static void ResetStats() => DrawCalls = 0;

    /// <summary>A 1x1 opaque white texture: what unset texture properties sample.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (white == null || white.IsDisposed || white.Device != Backend)
            {
                white = Texture2D.FromPixels(1, 1, [new Color32(255, 255, 255, 255)]);
                white.Name = "white";
            }
            return white;
        }
    }

    /// <summary>A shared material of the default shader with normal alpha blending.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (defaultMaterial == null || defaultMaterial.Shader.Device != Backend)
                defaultMaterial = new Material(Shader.Find(Shader.DefaultName)!) { Name = "default" };
            return defaultMaterial;
        }
    }

    /// <summary>Replaces the target's pixels with the source's (blend one, zero).</summary>
    static Material CopyMaterial
    {
        get
        {
            if (copyMaterial == null || copyMaterial.Shader.Device != Backend)
            {
                copyMaterial = new Material(Shader.Find(Shader.DefaultName)!) { Name = "copy" };
                copyMaterial.SetFloat("_BlendSrc", (float)BlendFactor.One);
                copyMaterial.SetFloat("_BlendDst", (float)BlendFactor.Zero);
            }
            return copyMaterial;
        }
    }

    internal static RenderTexture? ActiveTarget
    {
        get => activeTarget is { IsDisposed: true } ? null : activeTarget;
        set
        {
            Flush();
            var leaving = ActiveTarget;
            Backend.SetRenderTarget(value?.Handle);
            activeTarget = value;
            if (leaving != null && leaving != value) leaving.UpdateMipmaps();
        }
    }

    /// <summary>Width and height of the active target (the window's when there is none).</summary>
    public static (int Width, int Height) TargetSize
    {
        get
        {
            if (ActiveTarget is { } t) return (t.Width, t.Height);
            return WindowSize();
        }
    }

    static (int, int) WindowSize()
    {
        if (Backend is NullRenderBackend) return (Screen.Width, Screen.Height);
        return (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    public static Matrix4x4 ViewProjection
    {
        get => viewProjection;
        set { Flush(); viewProjection = value; }
    }

    public static void PushViewProjection(Matrix4x4 m)
    {
        Flush();
        projectionStack.Push(viewProjection);
        viewProjection = m;
    }

    public static void PopViewProjection()
    {
        if (projectionStack.Count == 0) throw new InvalidOperationException("no projection was pushed");
        Flush();
        viewProjection = projectionStack.Pop();
    }

    /// <summary>Pixels of the active target: origin bottom left, y up.</summary>
    public static Matrix4x4 PixelProjection()
    {
        var (w, h) = TargetSize;
        return Matrices.Orthographic(0, w, 0, h, -100, 100);
    }

    public static void Clear(Color color, bool clearDepth = true)
    {
        Flush();
        Backend.Clear(color, clearDepth);
    }

    public static void Flush() => batch.Flush();

    /// <summary>
    /// Meshes drawn with depth testing (true while perspective cameras render, so 3D models hide
    /// their own far sides); otherwise meshes, like sprites, draw in sorting order.
    /// </summary>
    public static bool MeshDepthTest { get; set; }

    public static void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material material, PropertyBlock? block = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Flush();
        var (v, i) = mesh.DeviceGeometry();
        if (v.Length == 0) return;
        Submit(material, localToWorld, v, i, null, block, MeshDepthTest);
    }

    /// <summary>Batched: consecutive sprites with the same texture and unchanged material go in one draw.</summary>
    public static void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color color, Material? material = null, bool flipX = false, bool flipY = false, PropertyBlock? block = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var mat = material ?? DefaultMaterial;
        if (!mat.CanDraw()) return;
        batch.Add(sprite, localToWorld, (Color32)color, mat, flipX, flipY, block is { IsEmpty: false } ? block : null);
    }

    /// <summary>Draws front faces as back faces and back as front (for mirrored views).</summary>
    public static bool InvertCulling
    {
        get => invertCulling;
        set { Flush(); invertCulling = value; }
    }

    static bool invertCulling;

    /// <summary>Limits drawing and clearing to part of the active target, in its pixels.</summary>
    public static void SetViewport(Rect pixels)
    {
        Flush();
        var (w, h) = TargetSize;
        int x0 = Math.Clamp((int)MathF.Round(pixels.XMin), 0, w), y0 = Math.Clamp((int)MathF.Round(pixels.YMin), 0, h);
        int x1 = Math.Clamp((int)MathF.Round(pixels.XMax), 0, w), y1 = Math.Clamp((int)MathF.Round(pixels.YMax), 0, h);
        Backend.SetViewport(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The material over the whole viewport, behind whatever comes next (sky backgrounds).</summary>
    internal static void DrawFullView(Material material)
    {
        Flush();
        Span<RenderVertex> q = stackalloc RenderVertex[4];
        var white32 = new Color32(255, 255, 255, 255);
        q[0] = new(new Vector3(-1, -1, 0), new Vector2(0, 0), white32);
        q[1] = new(new Vector3(-1, 1, 0), new Vector2(0, 1), white32);
        q[2] = new(new Vector3(1, 1, 0), new Vector2(1, 1), white32);
        q[3] = new(new Vector3(1, -1, 0), new Vector2(1, 0), white32);
        var saved = viewProjection;
        viewProjection = Matrix4x4.Identity;
        try { Submit(material, Matrix4x4.Identity, q, QuadIndices, null); }
        finally { viewProjection = saved; }
    }

    /// <summary>
    /// The whole texture into a rectangle given in the current projection's units, upright on the
    /// target and facing it whichever way the projection's axes point.
    /// </summary>
    public static void DrawTexture(Rect rect, Texture texture, Material? material = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Flush();
        var c = (Color32)(color ?? Color.White);
        float sx = Matrices.Get(viewProjection, 0, 0), sy = Matrices.Get(viewProjection, 1, 1);
        bool yUp = sy >= 0;
        float vLow = yUp ? 0 : 1, vHigh = 1 - vLow;
        Span<RenderVertex> q = stackalloc RenderVertex[4];
        q[0] = new(new Vector3(rect.XMin, rect.YMin, 0), new Vector2(0, vLow), c);
        q[1] = new(new Vector3(rect.XMin, rect.YMax, 0), new Vector2(0, vHigh), c);
        q[2] = new(new Vector3(rect.XMax, rect.YMax, 0), new Vector2(1, vHigh), c);
        q[3] = new(new Vector3(rect.XMax, rect.YMin, 0), new Vector2(1, vLow), c);
        if (sx * sy < 0) { (q[0], q[1]) = (q[1], q[0]); (q[2], q[3]) = (q[3], q[2]); }
        Submit(material ?? DefaultMaterial, Matrix4x4.Identity, q, QuadIndices, texture);
    }

    /// <summary>
    /// Draws the whole source over the whole target (the window when null) through the material,
    /// the source bound as "_MainTex"; without a material the pixels are replaced. The active
    /// target and projection are restored afterwards.
    /// </summary>
    public static void CopyTexture(Texture source, RenderTexture? target, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source == target) throw new ArgumentException("a texture cannot be copied onto itself", nameof(target));
        Flush();
        var previous = ActiveTarget;
        ActiveTarget = target;
        Span<RenderVertex> q = stackalloc RenderVertex[4];
        var white32 = new Color32(255, 255, 255, 255);
        q[0] = new(new Vector3(-1, -1, 0), new Vector2(0, 0), white32);
        q[1] = new(new Vector3(-1, 1, 0), new Vector2(0, 1), white32);
        q[2] = new(new Vector3(1, 1, 0), new Vector2(1, 1), white32);
        q[3] = new(new Vector3(1, -1, 0), new Vector2(1, 0), white32);
        var saved = viewProjection;
        viewProjection = Matrix4x4.Identity;
        try { Submit(material ?? CopyMaterial, Matrix4x4.Identity, q, QuadIndices, source); }
        finally
        {
            viewProjection = saved;
            ActiveTarget = previous;
        }
    }

    static readonly ushort[] QuadIndices = [0, 1, 2, 2, 3, 0];

    /// <summary>One draw through the device: the material's properties become uniforms.</summary>
    internal static void Submit(Material material, in Matrix4x4 localToWorld, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<ushort> indices, Texture? mainTexture, PropertyBlock? block = null, bool depthTest = false,
        int maskDepth = 0, bool writesMask = false, bool hideColor = false)
    {
        if (!material.CanDraw()) return;
        var shader = material.Shader;
        if (shader.Device != Backend) throw new InvalidOperationException($"shader '{shader.Name}' was made on the {shader.Device.Name} device, which is no longer the one in use");
        var props = shader.Properties;
        Span<UniformValue> uniforms = props.Count <= 16 ? stackalloc UniformValue[16] : new UniformValue[props.Count];
        int n = 0;
        for (int p = 0; p < props.Count; p++)
        {
            int loc = shader.Locations[p];
            if (loc < 0) continue;
            var prop = props[p];
            ref var u = ref uniforms[n++];
            u.Location = loc;
            bool has = (block != null && block.TryGetValue(prop.Name, out var value)) || material.TryGetValue(prop.Name, out value);
            switch (prop.Type)
            {
                case ShaderPropertyType.Float:
                    u.Kind = UniformKind.Float;
                    u.Vector = has ? value.Vector : Material.DefaultVector(prop.Name);
                    break;
                case ShaderPropertyType.Vector:
                    u.Kind = UniformKind.Vector;
                    u.Vector = has ? value.Vector : Material.DefaultVector(prop.Name);
                    break;
                case ShaderPropertyType.Matrix:
                    u.Kind = UniformKind.Matrix;
                    u.Matrix = has && value.Type == ShaderPropertyType.Matrix ? value.Matrix : Matrix4x4.Identity;
                    break;
                case ShaderPropertyType.Texture:
                    u.Kind = UniformKind.Texture;
                    var tex = prop.Name == Material.MainTexture && mainTexture != null ? mainTexture
                        : has && value.Texture is { IsDisposed: false } t ? t : WhiteTexture;
                    u.TextureId = tex.DeviceTexture;
                    break;
            }
        }
        var (src, dst, cull) = material.FixedState(block);
        if (invertCulling && cull != CullMode.Off) cull = cull == CullMode.Back ? CullMode.Front : CullMode.Back;
        var cmd = new DrawCommand
        {
            Program = shader.Program,
            ObjectToClipLocation = shader.ObjectToClipLocation,
            ObjectToClip = localToWorld * viewProjection,
            BlendSrc = src,
            BlendDst = dst,
            Cull = cull,
            DepthTest = depthTest,
            MaskDepth = maskDepth,
            WritesMask = writesMask,
            HideColor = hideColor,
            Uniforms = uniforms[..n],
        };
        Backend.Draw(cmd, vertices, indices);
        DrawCalls++;
    }

    /// <summary>
    /// The window's current frame as PNG bytes (headless: the null device's virtual window).
    /// Call before the frame is presented: afterwards the buffer is undefined.
    /// </summary>
    public static byte[] CaptureWindowPng()
    {
        Flush();
        var px = Backend.ReadWindowPixels(out int w, out int h);
        if (w == 0 || h == 0) throw new InvalidOperationException("there is no window to capture");
        return ImageCodec.EncodePng(px, w, h);
    }

    /// <summary>The active target's pixels, bottom-up, with its size.</summary>
    internal static (Color32[] Pixels, int Width, int Height) ReadActiveTarget()
    {
        Flush();
        if (ActiveTarget is { } t) return (t.ReadPixels(), t.Width, t.Height);
        var px = Backend.ReadWindowPixels(out int w, out int h);
        return (px, w, h);
    }
}
