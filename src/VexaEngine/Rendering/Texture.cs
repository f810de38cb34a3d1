using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Anything a material can sample: a size, sampling settings and a texture on the device.</summary>
[LuaBind]
public abstract class Texture : IDisposable
{
    FilterMode filter = FilterMode.Bilinear;
    WrapMode wrap = WrapMode.Repeat;

    private protected Texture() { Device = Render.Backend; }

    /// <summary>The texture's name: its asset or file name unless changed.</summary>
    [LuaMember] public string Name { get; set; } = "";
    /// <summary>Unique among the objects, components and assets of the process.</summary>
    [LuaMember] public int InstanceId { get; } = InstanceIds.Next();
    /// <summary>Marks for textures the engine makes for itself.</summary>
    [LuaMember] public ObjectFlags Flags { get; set; }
    /// <summary>Width in pixels.</summary>
    [LuaMember] public int Width { get; private protected set; }
    /// <summary>Height in pixels.</summary>
    [LuaMember] public int Height { get; private protected set; }
    public bool IsDisposed { get; private set; }

    public FilterMode FilterMode
    {
        get => filter;
        set { filter = value; ApplySampling(); }
    }

    public WrapMode WrapMode
    {
        get => wrap;
        set { wrap = value; ApplySampling(); }
    }

    internal IRenderBackend Device { get; }

    /// <summary>The device texture to sample, after any pending upload.</summary>
    internal int DeviceTexture
    {
        get
        {
            CheckUsable();
            return TextureId;
        }
    }

    private protected abstract int TextureId { get; }
    private protected abstract bool HasDeviceMipmaps { get; }
    private protected abstract void ReleaseDevice();

    private protected void ApplySampling()
    {
        if (IsDisposed || TextureId == 0) return;
        Device.SetTextureSampling(TextureId, filter, wrap, HasDeviceMipmaps);
    }

    private protected void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Device != Render.Backend)
            throw new InvalidOperationException($"texture '{Name}' was made on the {Device.Name} device, which is no longer the one in use");
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (Device == Render.Backend) ReleaseDevice();
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
