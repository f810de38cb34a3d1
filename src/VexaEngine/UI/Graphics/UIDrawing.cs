namespace VexaEngine;

/// <summary>The drawer the UI draws through: the render layer's unless a test or the player sets another.</summary>
public static class UIDrawing
{
    static IUIDrawer? drawer;

    public static RenderUIDrawer Default { get; } = new();

    /// <summary>Setting null goes back to <see cref="Default"/>.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IUIDrawer Drawer { get => drawer ?? Default; set => drawer = value; }
}
