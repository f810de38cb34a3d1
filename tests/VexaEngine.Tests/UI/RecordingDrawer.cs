/*
 * A test double for the UI drawer that reduces each draw item to names and numbers which a test
 * can compare after the frame. Passes and items go into separate lists that nothing here clears,
 * so they build up over frames.
 */
namespace VexaEngine.Tests.UI;

/// <summary>Writes down what the UI hands to the drawer, in order.</summary>
public sealed class RecordingDrawer : IUIDrawer
{
    public sealed record Item(string Canvas, string Name, int Vertices, int Indices, float Alpha, Rect? Clip, int StencilDepth, bool WritesStencil, bool Hidden, float MinX, float MinY);

    public readonly List<Item> Items = new();
    public readonly List<string> Passes = new();

    public void Begin(Canvas sortingCanvas) => Passes.Add("begin " + sortingCanvas.Name);
    public void End(Canvas sortingCanvas) => Passes.Add("end " + sortingCanvas.Name);

    public void Draw(UIDrawItem item)
    {
        // An item without vertices keeps float.MaxValue as its minimum.
        float minX = float.MaxValue, minY = float.MaxValue;
        foreach (var v in item.Vertices) { minX = MathF.Min(minX, v.Position.X); minY = MathF.Min(minY, v.Position.Y); }
        Items.Add(new Item(item.Canvas.Name, item.Renderer.Name, item.VertexCount, item.IndexCount, item.Alpha, item.Clip,
            item.StencilDepth, item.WritesStencil, item.ColorHidden, minX, minY));
    }
}
