namespace VexaEngine;

/// <summary>Called when down and up on the same object, with no drag between.</summary>
public interface IPointerClickHandler : IUIEventHandler
{
    void OnPointerClick(PointerEvent e);
}
