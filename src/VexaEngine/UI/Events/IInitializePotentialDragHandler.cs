namespace VexaEngine;

/// <summary>Called when a press lands on a draggable object, before the threshold decides (a handler may switch the threshold off).</summary>
public interface IInitializePotentialDragHandler : IUIEventHandler
{
    void OnInitializePotentialDrag(PointerEvent e);
}
