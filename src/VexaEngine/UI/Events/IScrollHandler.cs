namespace VexaEngine;

/// <summary>Called when the scroll wheel turns over the object.</summary>
public interface IScrollHandler : IUIEventHandler
{
    void OnScroll(PointerEvent e);
}
