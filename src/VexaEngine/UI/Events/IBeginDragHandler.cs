namespace VexaEngine;

/// <summary>Called when the pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler : IUIEventHandler
{
    void OnBeginDrag(PointerEvent e);
}
