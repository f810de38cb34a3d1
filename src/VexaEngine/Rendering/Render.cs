using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// The drawing entry points: the device in use, the active target, the current view (world to
/// camera, camera to clip, the camera's position), and draws of meshes, sprites (batched),
/// textures into rectangles, whole-texture copies and full-screen passes. Mesh matrices are
/// object-to-world; batched sprites and UI arrive in world space (object-to-world the identity),
/// so a vertex position times "_ObjectToWorld" is a world position for every draw.
/// </summary>
[LuaBind]
public static class Render
{
    static IRenderBackend? backend;
    static RenderTexture? activeTarget;
    static ViewState view = ViewState.Identity;
    static readonly Stack<ViewState> viewStack = new();
    static (int X, int Y, int Width, int Height)? viewport;
    static Vector4 lightPosition, lightColor;
    static readonly SpriteBatch batch = new();
    static Texture2D? white;
    static Material? defaultMaterial, copyMaterial;

    /// <summary>The device in use; the null device when none was chosen.</summary>
    public static IRenderBackend Backend => Volatile.Read(ref backend) ?? FirstNullDevice();

    // Workers decoding pictures may ask for the device at the same moment as the main thread: one
    // null device wins, so that nothing is made on a device that is then dropped.
    static IRenderBackend FirstNullDevice()
    {
        var made = new NullRenderBackend();
        var won = Interlocked.CompareExchange(ref backend, made, null);
        if (won == null) return made;
        made.Dispose();
        return won;
    }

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
        viewStack.Clear();
        view = ViewState.Identity;
        viewport = null;
        lightPosition = lightColor = default;
        activeTarget = null;
        Shader.ForgetAll();
        Resources.Forget();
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
            viewport = null;
            if (leaving != null && leaving != value) leaving.UpdateMipmaps();
        }
    }

    /// <summary>Nested mask levels the active target can draw: the device's, none in a target without a stencil (16-bit depth).</summary>
    public static int MaskLevels => ActiveTarget is { Depth: 16 } ? 0 : Backend.MaskLevels;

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

    // -- the view --

    /// <summary>World to clip space. Setting it directly makes it the projection with an identity view.</summary>
    public static Matrix4x4 ViewProjection
    {
        get => view.ViewProjection;
        set { Flush(); view = ViewState.FromProjection(value); }
    }

    /// <summary>World to camera space ("_WorldToView").</summary>
    public static Matrix4x4 View => view.View;
    /// <summary>Camera to clip space ("_ViewToClip").</summary>
    public static Matrix4x4 Projection => view.Projection;
    /// <summary>Where the viewer is, in world space ("_CameraPosition").</summary>
    public static Vector3 CameraPosition => view.CameraPosition;

    /// <summary>Sets the view the following draws are seen through.</summary>
    public static void SetView(in Matrix4x4 worldToView, in Matrix4x4 projection, Vector3 cameraPosition)
    {
        Flush();
        view = new ViewState(worldToView, projection, cameraPosition);
    }

    public static void PushViewProjection(Matrix4x4 m)
    {
        Flush();
        viewStack.Push(view);
        view = ViewState.FromProjection(m);
    }

    public static void PopViewProjection()
    {
        if (viewStack.Count == 0) throw new InvalidOperationException("no projection was pushed");
        Flush();
        view = viewStack.Pop();
    }

    /// <summary>Pixels of the active target: origin bottom left, y up.</summary>
    public static Matrix4x4 PixelProjection()
    {
        var (w, h) = TargetSize;
        return Matrices.Orthographic(0, w, 0, h, -100, 100);
    }

    /// <summary>The main light draws see: position (w 1) or direction towards it (w 0), and colour times intensity.</summary>
    internal static void SetMainLight(Vector4 position, Vector4 color)
    {
        Flush();
        lightPosition = position;
        lightColor = color;
    }

    /// <summary>Everything a nested render changes, to put back afterwards.</summary>
    internal readonly record struct State(RenderTexture? Target, ViewState View, (int, int, int, int)? Viewport, bool MeshDepthTest,
        bool InvertCulling, Vector4 LightPosition, Vector4 LightColor);

    internal static State Save() { Flush(); return new(ActiveTarget, view, viewport, MeshDepthTest, invertCulling, lightPosition, lightColor); }

    internal static void Restore(in State s)
    {
        Flush();
        if (ActiveTarget != s.Target) ActiveTarget = s.Target;
        view = s.View;
        if (s.Viewport is { } v) SetViewport(new Rect(v.Item1, v.Item2, v.Item3, v.Item4));
        else if (viewport != null) { Backend.SetViewport(0, 0, TargetSize.Width, TargetSize.Height); viewport = null; }
        MeshDepthTest = s.MeshDepthTest;
        invertCulling = s.InvertCulling;
        lightPosition = s.LightPosition;
        lightColor = s.LightColor;
    }

    // -- clearing and state --

    /// <summary>Clears the active target's colour, and its depth unless told not to.</summary>
    [LuaMember] public static void Clear(Color color, bool clearDepth = true)
    {
        Flush();
        Backend.Clear(color, clearDepth);
    }

    /// <summary>Clears only the depth of the active target.</summary>
    public static void ClearDepth()
    {
        Flush();
        Backend.ClearDepth();
    }

    public static void Flush() => batch.Flush();

    /// <summary>
    /// Meshes drawn with depth testing (true while perspective cameras render, so 3D models hide
    /// their own far sides); otherwise meshes, like sprites, draw in sorting order.
    /// </summary>
    public static bool MeshDepthTest { get; set; }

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
        viewport = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // -- drawing --

    /// <summary>Every submesh of the mesh with the material.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material material, PropertyBlock? block = null)
        => DrawMesh(mesh, localToWorld, material, -1, block);

    /// <summary>One submesh of the mesh with the material (-1: all of them).</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material material, int submesh, PropertyBlock? block = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (submesh < -1 || submesh >= mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(submesh), submesh, $"mesh '{mesh.Name}' has {mesh.SubMeshCount} submeshes");
        Flush();
        DeviceGeometry.ReleaseAbandoned();
        if (!material.CanDraw() || !mesh.Prepare(Backend, out int geometry)) return;
        Span<UniformValue> buffer = stackalloc UniformValue[UniformBufferSize];
        if (!Build(material, localToWorld, null, block, MeshDepthTest, 0, false, false, ref buffer, out var cmd)) return;
        int first = submesh < 0 ? 0 : submesh, last = submesh < 0 ? mesh.SubMeshCount - 1 : submesh;
        for (int s = first; s <= last; s++)
        {
            int n = mesh.IndexCount(s);
            if (n == 0) continue;
            Backend.DrawGeometry(cmd, geometry, mesh.FirstIndex(s), n);
            DrawCalls++;
        }
    }

    /// <summary>Batched: consecutive sprites with the same texture and unchanged material go in one draw.</summary>
    public static void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color color, Material? material = null, bool flipX = false, bool flipY = false, PropertyBlock? block = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var mat = material ?? DefaultMaterial;
        if (!mat.CanDraw()) return;
        batch.Add(sprite, localToWorld, (Color32)color, mat, flipX, flipY, block is { IsEmpty: false } ? block : null);
    }

    /// <summary>The material over the whole viewport, behind whatever comes next (sky backgrounds).</summary>
    internal static void DrawFullView(Material material)
    {
        Flush();
        var saved = view;
        view = ViewState.Identity;
        try { Submit(material, Matrix4x4.Identity, FullQuad(), QuadIndices, null); }
        finally { view = saved; }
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
        var vp = view.ViewProjection;
        float sx = Matrices.Get(vp, 0, 0), sy = Matrices.Get(vp, 1, 1);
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
    /// the source bound as "_MainTex"; without a material the pixels are replaced. With no source the
    /// material draws with its own textures (a full-screen pass). The active target and view are
    /// restored afterwards.
    /// </summary>
    [LuaMember] public static void CopyTexture(Texture? source, RenderTexture? target, Material? material = null)
    {
        if (source == null && material == null) throw new ArgumentNullException(nameof(source), "a copy without a material needs a source texture");
        if (source != null && source == target) throw new ArgumentException("a texture cannot be copied onto itself", nameof(target));
        var saved = Save();
        ActiveTarget = target;
        view = ViewState.Identity;
        try { Submit(material ?? CopyMaterial, Matrix4x4.Identity, FullQuad(), QuadIndices, source); }
        finally { Restore(saved); }
    }

    /// <summary>The material over the whole target (the window when null), with no source texture.</summary>
    [LuaMember] public static void DrawFullScreen(Material material, RenderTexture? target = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        CopyTexture(null, target, material);
    }

    static ReadOnlySpan<RenderVertex> FullQuad() => FullQuadVertices;

    static readonly RenderVertex[] FullQuadVertices =
    [
        new(new Vector3(-1, -1, 0), new Vector2(0, 0), new Color32(255, 255, 255, 255)),
        new(new Vector3(-1, 1, 0), new Vector2(0, 1), new Color32(255, 255, 255, 255)),
        new(new Vector3(1, 1, 0), new Vector2(1, 1), new Color32(255, 255, 255, 255)),
        new(new Vector3(1, -1, 0), new Vector2(1, 0), new Color32(255, 255, 255, 255)),
    ];

    static readonly ushort[] QuadIndices = [0, 1, 2, 2, 3, 0];

    const int UniformBufferSize = 32;

    /// <summary>One streamed draw through the device: the material's properties and the engine's inputs become uniforms.</summary>
    internal static void Submit(Material material, in Matrix4x4 objectToWorld, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<ushort> indices, Texture? mainTexture, PropertyBlock? block = null, bool depthTest = false,
        int maskDepth = 0, bool writesMask = false, bool hideColor = false)
    {
        if (!material.CanDraw()) return;
        Span<UniformValue> buffer = stackalloc UniformValue[UniformBufferSize];
        if (!Build(material, objectToWorld, mainTexture, block, depthTest, maskDepth, writesMask, hideColor, ref buffer, out var cmd)) return;
        Backend.Draw(cmd, vertices, indices);
        DrawCalls++;
    }

    /// <summary>The command for a draw: the variant for the material's keywords, its uniforms and the fixed state.</summary>
    static bool Build(Material material, in Matrix4x4 objectToWorld, Texture? mainTexture, PropertyBlock? block, bool depthTest,
        int maskDepth, bool writesMask, bool hideColor, ref Span<UniformValue> uniforms, out DrawCommand cmd)
    {
        cmd = default;
        var shader = material.Shader;
        if (shader.Device != Backend) throw new InvalidOperationException($"shader '{shader.Name}' was made on the {shader.Device.Name} device, which is no longer the one in use");
        var variant = shader.Variant(shader.KeywordMask(material, block));
        var props = shader.Properties;
        if (props.Count + Shader.BuiltInNames.Count > uniforms.Length) uniforms = new UniformValue[props.Count + Shader.BuiltInNames.Count];
        int n = 0;
        for (int p = 0; p < props.Count; p++)
        {
            int loc = variant.Locations[p];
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
        n = AddBuiltIns(variant.BuiltIns, objectToWorld, uniforms, n);
        var (src, dst, srcAlpha, dstAlpha, cull) = material.FixedState(block);
        if (invertCulling && cull != CullMode.Off) cull = cull == CullMode.Back ? CullMode.Front : CullMode.Back;
        cmd = new DrawCommand
        {
            Program = variant.Program,
            BlendSrc = src,
            BlendDst = dst,
            BlendSrcAlpha = srcAlpha,
            BlendDstAlpha = dstAlpha,
            Cull = cull,
            DepthTest = depthTest,
            MaskDepth = maskDepth,
            WritesMask = writesMask,
            HideColor = hideColor,
            Uniforms = uniforms[..n],
        };
        return true;
    }

    /// <summary>The engine's inputs the program uses, in the order of <see cref="Shader.BuiltInNames"/>.</summary>
    static int AddBuiltIns(int[] locations, in Matrix4x4 objectToWorld, Span<UniformValue> uniforms, int n)
    {
        for (int i = 0; i < locations.Length; i++)
        {
            int loc = locations[i];
            if (loc < 0) continue;
            ref var u = ref uniforms[n++];
            u.Location = loc;
            u.Kind = i < 6 ? UniformKind.Matrix : UniformKind.Vector;
            switch (i)
            {
                case 0: u.Matrix = objectToWorld * view.ViewProjection; break;
                case 1: u.Matrix = objectToWorld; break;
                case 2: u.Matrix = Matrix4x4.Invert(objectToWorld, out var inv) ? inv : Matrix4x4.Identity; break;
                case 3: u.Matrix = view.View; break;
                case 4: u.Matrix = view.Projection; break;
                case 5: u.Matrix = view.ViewProjection; break;
                case 6: u.Vector = new Vector4(view.CameraPosition, 1); break;
                case 7: u.Vector = new Vector4(Time.SinceStart, Time.UnscaledTime, Time.DeltaTime, Time.FrameCount); break;
                case 8: u.Vector = lightPosition; break;
                case 9: u.Vector = RenderSettings.PerPixelLightLimit > 0 ? lightColor : Vector4.Zero; break;
                case 10: u.Vector = RenderSettings.AmbientColor.ToVector4(); break;
                case 11:
                    var (w, h) = TargetSize;
                    u.Vector = new Vector4(w, h, 1f / w, 1f / h);
                    break;
            }
        }
        return n;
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
