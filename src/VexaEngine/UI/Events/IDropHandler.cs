namespace VexaEngine;

/// <summary>Called when a drag is released over the object.</summary>
public interface IDropHandler : IUIEventHandler
{
    void OnDrop(PointerEvent e);
}
