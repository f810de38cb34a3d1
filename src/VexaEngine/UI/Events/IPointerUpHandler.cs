namespace VexaEngine;

/// <summary>Called when the button or finger that went down on the object comes up, wherever it is.</summary>
public interface IPointerUpHandler : IUIEventHandler
{
    void OnPointerUp(PointerEvent e);
}
