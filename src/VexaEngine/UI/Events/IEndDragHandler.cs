namespace VexaEngine;

/// <summary>Called when release after a drag.</summary>
public interface IEndDragHandler : IUIEventHandler
{
    void OnEndDrag(PointerEvent e);
}
