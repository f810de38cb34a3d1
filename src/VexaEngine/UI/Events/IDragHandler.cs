namespace VexaEngine;

/// <summary>Called when each move of the pointer while dragging.</summary>
public interface IDragHandler : IUIEventHandler
{
    void OnDrag(PointerEvent e);
}
