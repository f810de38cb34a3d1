namespace VexaEngine;

/// <summary>A component that sets rectangle sizes in the layout pass, width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
