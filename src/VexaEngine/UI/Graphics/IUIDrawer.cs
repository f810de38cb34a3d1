namespace VexaEngine;

/// <summary>
/// Where the UI hands its geometry to be drawn, one item at a time in drawing order, each
/// sorting canvas between Begin and End. The render backend implements it; headless runs have none
/// (or a recording one in tests). Items are reused: read them inside <see cref="Draw"/>.
/// </summary>
public interface IUIDrawer
{
    void Begin(Canvas sortingCanvas);
    void Draw(UIDrawItem item);
    void End(Canvas sortingCanvas);
}
