namespace VexaEngine;

/// <summary>Called when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler : IUIEventHandler
{
    void OnPointerExit(PointerEvent e);
}
