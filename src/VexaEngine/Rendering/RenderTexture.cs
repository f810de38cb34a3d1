using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// An off-screen target that materials can also sample: a colour texture (<see cref="RenderTextureFormat"/>;
/// a format the device lacks becomes ARGB32, see <see cref="Format"/>) and a depth buffer of 0, 16 or
/// 24 bits. Targets with 0 or 24 bits also keep the stencil UI masks use. Changing its size remakes
/// it on the device (its contents become transparent black).
/// </summary>
[LuaBind]
public sealed class RenderTexture : Texture
{
    RenderTargetHandle handle;
    readonly int depthBits;
    bool reportedFormat;

    /// <summary>A target of this size in pixels with a 24-bit depth buffer in ARGB32; a size below 1x1 is an error.</summary>
    /// <param name="mipmaps">Keep mipmaps, remade whenever drawing into it ends (it stops being the active target).</param>
    [LuaMember] public RenderTexture(int width, int height, bool mipmaps = false) : this(width, height, 24, RenderTextureFormat.ARGB32, mipmaps) { }

    /// <summary>A target of this size in pixels, depth bits (0, 16 or 24) and colour format; other depths or formats are an error.</summary>
    /// <param name="depth">Bits of the depth buffer: 0 (none), 16 or 24.</param>
    [LuaMember] public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32, bool mipmaps = false)
    {
        Check(width, height);
        if (depth != 0 && depth != 16 && depth != 24) throw new ArgumentOutOfRangeException(nameof(depth), depth, "a render texture's depth buffer has 0, 16 or 24 bits");
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format), format, "not a render texture format");
        HasMipmaps = mipmaps;
        depthBits = depth;
        RequestedFormat = format == RenderTextureFormat.Default ? RenderTextureFormat.ARGB32 : format;
        base.Width = width; base.Height = height;
        Create();
    }

    /// <summary>Where drawing goes; null means the window. Setting it binds the target.</summary>
    [LuaMember] public static RenderTexture? Active
    {
        get => Render.ActiveTarget;
        set => Render.ActiveTarget = value;
    }

    /// <summary>Whether it keeps mipmaps, remade whenever drawing into it ends.</summary>
    [LuaMember] public bool HasMipmaps { get; }
    /// <summary>Bits of depth the target has.</summary>
    [LuaMember] public int Depth => handle.DepthBits;
    /// <summary>The colour format the device gave (the nearest when it lacks the one asked for).</summary>
    [LuaMember] public RenderTextureFormat Format => handle.Format;
    RenderTextureFormat RequestedFormat { get; }

    void Create()
    {
        handle = Device.CreateRenderTarget(base.Width, base.Height, depthBits, RequestedFormat);
        if (handle.Format != RequestedFormat && !reportedFormat)
        {
            reportedFormat = true;
            Log.Warning($"render texture '{Name}': the {Device.Name} device has no {RequestedFormat} targets; it is {handle.Format}");
        }
        ApplySampling();
        Device.SetRenderTargetCleared(handle);
        UpdateMipmaps();
    }

    /// <summary>Remakes the mipmaps from the top level (after drawing into it).</summary>
    internal void UpdateMipmaps()
    {
        if (HasMipmaps && !IsDisposed) Device.GenerateMipmaps(handle.ColorTexture, base.Width, base.Height);
    }

    /// <summary>Width in pixels; setting it resizes the target (its contents become transparent black).</summary>
    [LuaMember] public new int Width { get => base.Width; set => Resize(value, Height); }
    /// <summary>Height in pixels; setting it resizes the target (its contents become transparent black).</summary>
    [LuaMember] public new int Height { get => base.Height; set => Resize(Width, value); }

    /// <summary>Changes the size in pixels, remaking the target on the device (its contents become transparent black); a size below 1x1, or a released target, is an error.</summary>
    [LuaMember] public void Resize(int width, int height)
    {
        Check(width, height);
        CheckUsable();
        if (width == base.Width && height == base.Height) return;
        bool wasActive = Render.ActiveTarget == this;
        if (wasActive) Render.ActiveTarget = null;
        Device.DestroyRenderTarget(handle);
        base.Width = width; base.Height = height;
        Create();
        if (wasActive) Render.ActiveTarget = this;
    }

    /// <summary>The whole target's pixels, bottom-up rows.</summary>
    public Color32[] ReadPixels()
    {
        CheckUsable();
        Render.Flush();
        var result = new Color32[base.Width * base.Height];
        Device.ReadPixels(handle, result);
        return result;
    }

    /// <summary>One pixel, (0, 0) at the bottom left.</summary>
    public Color32 ReadPixel(int x, int y)
    {
        if ((uint)x >= (uint)base.Width || (uint)y >= (uint)base.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {base.Width}x{base.Height} render texture");
        return ReadPixels()[y * base.Width + x];
    }

    /// <summary>One pixel as a colour (channels 0 to 1), (0, 0) at the bottom left.</summary>
    [LuaMember] public Color GetPixel(int x, int y) => (Color)ReadPixel(x, y);

    /// <summary>Frees the target on the device; it cannot be drawn into or sampled afterwards.</summary>
    [LuaMember] public void Release() => Dispose();

    internal RenderTargetHandle Handle { get { CheckUsable(); return handle; } }

    private protected override int TextureId => IsDisposed ? 0 : handle.ColorTexture;
    private protected override bool HasDeviceMipmaps => HasMipmaps;

    private protected override void ReleaseDevice()
    {
        if (Render.ActiveTarget == this) Render.ActiveTarget = null;
        Device.DestroyRenderTarget(handle);
    }

    static void Check(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be at least 1x1");
    }
}
