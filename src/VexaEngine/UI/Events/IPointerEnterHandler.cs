namespace VexaEngine;

/// <summary>Called when the pointer moves onto the object or one of its children.</summary>
public interface IPointerEnterHandler : IUIEventHandler
{
    void OnPointerEnter(PointerEvent e);
}
