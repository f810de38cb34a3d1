namespace VexaEngine;

internal static class RenderTargetClearing
{
    /// <summary>New targets start transparent black on every device, whatever the driver leaves in them.</summary>
    public static void SetRenderTargetCleared(this IRenderBackend device, RenderTargetHandle target)
    {
        Render.Flush();
        var previous = Render.ActiveTarget;
        device.SetRenderTarget(target);
        device.Clear(Color.Clear, true);
        device.SetRenderTarget(previous?.Handle);
    }
}
