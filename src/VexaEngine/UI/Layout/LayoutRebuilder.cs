namespace VexaEngine;

/// <summary>Placeholder until the layout pass lands.</summary>
internal static class LayoutRebuilder
{
    public static void Run(UIRect root) { }
    public static void MarkForRebuild(UIRect rect) { }
}
