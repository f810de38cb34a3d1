namespace VexaEngine;

/// <summary>Called when a button or finger goes down on the object.</summary>
public interface IPointerDownHandler : IUIEventHandler
{
    void OnPointerDown(PointerEvent e);
}
