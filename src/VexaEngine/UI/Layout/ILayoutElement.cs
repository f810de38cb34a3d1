namespace VexaEngine;

/// <summary>
/// The sizes a rectangle asks of the layout: minimum, preferred and flexible share, per axis. A
/// negative value means "no say"; among several elements on one object the highest priority answers.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
