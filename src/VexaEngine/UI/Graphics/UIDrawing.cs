namespace VexaEngine;

/// <summary>The drawer the UI draws through; set once at start-up by the player, or by a test.</summary>
public static class UIDrawing
{
    public static IUIDrawer? Drawer { get; set; }
}
