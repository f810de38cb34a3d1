namespace VexaEngine;

/// <summary>
/// An off-screen target, 8 bits per RGBA channel, that materials can also sample. Changing its
/// size remakes it on the device (its contents become transparent black).
/// </summary>
public sealed class RenderTexture : Texture
{
    RenderTargetHandle handle;

    /// <param name="mipmaps">Keep mipmaps, remade whenever drawing into it ends (it stops being the active target).</param>
    public RenderTexture(int width, int height, bool mipmaps = false)
    {
        Check(width, height);
        HasMipmaps = mipmaps;
        base.Width = width; base.Height = height;
        handle = Device.CreateRenderTarget(width, height);
        ApplySampling();
        Device.SetRenderTargetCleared(handle);
        UpdateMipmaps();
    }

    /// <summary>Where drawing goes; null means the window. Setting it binds the target.</summary>
    public static RenderTexture? Active
    {
        get => Render.ActiveTarget;
        set => Render.ActiveTarget = value;
    }

    public bool HasMipmaps { get; }

    /// <summary>Remakes the mipmaps from the top level (after drawing into it).</summary>
    internal void UpdateMipmaps()
    {
        if (HasMipmaps && !IsDisposed) Device.GenerateMipmaps(handle.ColorTexture, base.Width, base.Height);
    }

    public new int Width { get => base.Width; set => Resize(value, Height); }
    public new int Height { get => base.Height; set => Resize(Width, value); }

    public void Resize(int width, int height)
    {
        Check(width, height);
        CheckUsable();
        if (width == base.Width && height == base.Height) return;
        bool wasActive = Render.ActiveTarget == this;
        if (wasActive) Render.ActiveTarget = null;
        Device.DestroyRenderTarget(handle);
        base.Width = width; base.Height = height;
        handle = Device.CreateRenderTarget(width, height);
        ApplySampling();
        Device.SetRenderTargetCleared(handle);
        UpdateMipmaps();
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

    public Color32 ReadPixel(int x, int y)
    {
        if ((uint)x >= (uint)base.Width || (uint)y >= (uint)base.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {base.Width}x{base.Height} render texture");
        return ReadPixels()[y * base.Width + x];
    }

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
