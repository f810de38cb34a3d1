using System.Numerics;
using static Hub.Toolkit.Input.Handlers;

/// <summary>
/// The page view with next and previous events, the sibling position of the current page, and
/// loop wrapping by the spacing of the first two pages rather than the view's size.
/// </summary>
public class PageViewEx : PageView
{
    [NonSerialized] public Action? onNextPageChange;
    [NonSerialized] public Action? onPrevPageChange;
    /// <summary>Anchored position of the second page minus the first's (zero with fewer than two).</summary>
    protected Vector2 _ChildPosDelta;

    public int currentRealPage => m_currentPage;

    protected override void OnInitialised()
    {
        var content = Content;
        _ChildPosDelta = content != null && content.ChildCount >= 2 && content.GetChild(0) is VexaEngine.UIRect a && content.GetChild(1) is VexaEngine.UIRect b
            ? b.AnchoredPosition - a.AnchoredPosition
            : Vector2.Zero;
    }

    protected override float WrapStep => MathF.Abs(Horizontal ? _ChildPosDelta.X : _ChildPosDelta.Y);

    protected override void OnStepped(bool next)
    {
        if (next) Raise(onNextPageChange, this, nameof(onNextPageChange), h => h());
        else Raise(onPrevPageChange, this, nameof(onPrevPageChange), h => h());
    }
}
