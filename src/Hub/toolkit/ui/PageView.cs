using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;
using static Hub.Toolkit.Input.Handlers;

/// <summary>
/// A scroll view whose content's children are pages: released, it glides to the previous,
/// current or next page, by a quick flick or a drag over a share of the view; in loop mode the
/// page at one end moves to the other while dragging, so the pages wrap round.
/// </summary>
[LuaBind]
public class PageView : ScrollRect, IPage, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>A release within this many seconds of the drag's start counts as a flick.</summary>
    [LuaMember] public float nextPageDuring = 0.2f;
    /// <summary>Share of the view's size a slow drag must cover to change page.</summary>
    [LuaMember] public float nextPageDistance = 0.5f;
    /// <summary>Least pointer travel along the axis for a flick to change page.</summary>
    [LuaMember] public float nextPageDelta = 0.5f;
    protected float m_dragTime;
    protected bool m_drag;
    /// <summary>The content position to glide to.</summary>
    protected Vector2 m_end;
    /// <summary>The last page's number (child count − 1).</summary>
    protected int m_totalPage;
    protected int m_currentPage;
    protected bool _enableUpdate;
    protected Vector2 m_contentPos;
    /// <summary>The last drag event, to finish a drag when the window loses focus.</summary>
    protected PointerEvent? m_dragEventData;
    /// <summary>Dots that show the current page and let a tap change it; nil for none.</summary>
    [LuaMember] public PageIndicator? pageIndicator;
    /// <summary>Share of the remaining way the glide covers each frame (0..1).</summary>
    [LuaMember] public float pageDamp = 0.2f;
    /// <summary>When false, a drag stops moving the pages once the pointer has left the view.</summary>
    [LuaMember] public bool dragEnableOutSide = true;
    /// <summary>Initialise after each layout pass (back at the first page).</summary>
    [LuaMember] public bool autoInit = true;
    /// <summary>When true the pages wrap round: past the last comes the first, and the other way.</summary>
    [LuaMember] public bool isLoop;
    /// <summary>Called when a glide to a page has ended.</summary>
    [NonSerialized] [LuaMember] public Action? onScrollOver;
    /// <summary>Called when the current page changes, before the glide.</summary>
    [NonSerialized] [LuaMember] public Action? onPageChange;
    /// <summary>Called with the pointer's movement when a drag starts.</summary>
    [NonSerialized] [LuaMember] public Action<Vector2>? onBeginDragAction;
    /// <summary>Called with the pointer's movement at each drag step.</summary>
    [NonSerialized] [LuaMember] public Action<Vector2>? onDragAction;
    /// <summary>Called with the pointer's movement when a drag ends.</summary>
    [NonSerialized] [LuaMember] public Action<Vector2>? onEndDragAction;
    protected bool m_isIn;

    /// <summary>The last page's number, not the count.</summary>
    [LuaMember] public int totalPage => m_totalPage;

    /// <summary>The number of the page shown (or glided to); it stays right when loop mode has reordered the pages.</summary>
    [LuaMember] public int currentPage => m_currentPage;

    /// <summary>(Re)builds the page list and puts the view on the first page at once.</summary>
    [LuaMember] public PageView Init(int page = 0)
    {
        var content = Content;
        if (content == null) return this;
        if (Horizontal) content.Pivot = new Vector2(0, 0.5f);
        else if (Vertical) content.Pivot = new Vector2(0.5f, 1);
        m_totalPage = content.ChildCount - 1;
        PagedScrolling.FreezeLayout(this);
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i).SceneObject;
            (child.GetComponent<PageItem>() ?? child.AddComponent<PageItem>()).index = i;
        }
        // The first page is the current one again, so going to any other page works from here.
        m_currentPage = 0;
        _enableUpdate = false;
        if (content.ChildCount > 0 && content.GetChild(0) is UIRect first)
        {
            m_end = -first.AnchoredPosition;
            SetContentAnchoredPosition(m_end);
        }
        if (pageIndicator != null)
        {
            pageIndicator.iPage = this;
            pageIndicator.Build(m_totalPage + 1);
            pageIndicator.ShowPage(0);
        }
        OnInitialised();
        return this;
    }

    /// <summary>After the page list was (re)built.</summary>
    protected virtual void OnInitialised() { }

    /// <summary>After a layout pass, starts over at the first page when `autoInit` is on.</summary>
    [LuaMember] public override void Rebuild(CanvasUpdate update)
    {
        base.Rebuild(update);
        if (update == CanvasUpdate.PostLayout && autoInit) Init();
    }

    /// <summary>Whether the pages wrap round (`isLoop`).</summary>
    [LuaMember] public bool PageIsLoop() => isLoop;

    /// <summary>Glides to the page of this number, as `GotoPage` with animation.</summary>
    [LuaMember] public void ShowPage(int index) => GotoPage(index, true);

    /// <summary>Makes the page of this number current, gliding there (anim true, the default) or jumping; numbers beyond the ends wrap in loop mode and are clamped otherwise.</summary>
    [LuaMember] public void GotoPage(int pageIndex, bool anim = true)
    {
        m_drag = false;
        if (pageIndex == m_currentPage) return;
        if (isLoop) pageIndex = pageIndex < 0 ? m_totalPage : pageIndex > m_totalPage ? 0 : pageIndex;
        else pageIndex = Math.Clamp(pageIndex, 0, Math.Max(0, m_totalPage));
        m_currentPage = pageIndex;
        var page = FindPage(pageIndex);
        if (page == null) return;
        m_end = -((UIRect)page.Transform).AnchoredPosition;
        _enableUpdate = true;
        Raise(onPageChange, this, nameof(onPageChange), h => h());
        pageIndicator?.ShowPage(page.index);
        if (!anim)
        {
            _enableUpdate = false;
            SetContentAnchoredPosition(m_end);
        }
    }

    /// <summary>The first page in sibling order with this number.</summary>
    protected PageItem? FindPage(int index)
    {
        var content = Content;
        if (content == null) return null;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).SceneObject.GetComponent<PageItem>() is { } item && item.index == index) return item;
        return null;
    }

    /// <summary>Whether `NextPage` would move: in loop mode, with more than two pages; else before the last page.</summary>
    [LuaMember] public bool HasNextPage() => (isLoop && m_totalPage > 1) || m_currentPage < m_totalPage;
    /// <summary>Whether `PrevPage` would move: in loop mode, with more than two pages; else after the first page.</summary>
    [LuaMember] public bool HasPrevPage() => (isLoop && m_totalPage > 1) || m_currentPage > 0;

    /// <summary>Glides to the next page, when there is one.</summary>
    [LuaMember] public void NextPage()
    {
        if (!HasNextPage()) return;
        GotoPage(m_currentPage + 1);
        OnStepped(next: true);
    }

    /// <summary>Glides to the previous page, when there is one.</summary>
    [LuaMember] public void PrevPage()
    {
        if (!HasPrevPage()) return;
        GotoPage(m_currentPage - 1);
        OnStepped(next: false);
    }

    /// <summary>After a next or previous step was taken.</summary>
    protected virtual void OnStepped(bool next) { }

    /// <summary>How far apart pages are along the axis, for moving one to the other end.</summary>
    protected virtual float WrapStep => Horizontal ? ViewRect.Rect.Width : ViewRect.Rect.Height;

    /// <summary>Starts a drag of the pages with the left button or a finger (one finger only).</summary>
    [LuaMember] public override void OnBeginDrag(PointerEvent eventData)
    {
        if (PagedScrolling.MultiTouch || !PagedScrolling.TakesPointer(this) || eventData.Button != PointerButton.Left) return;
        _enableUpdate = m_drag = m_isIn = true;
        m_contentPos = Content?.AnchoredPosition ?? Vector2.Zero;
        m_dragTime = Time.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
        var delta = eventData.Delta;
        Raise(onBeginDragAction, this, nameof(onBeginDragAction), h => h(delta));
    }

    /// <summary>Moves the pages with the pointer, wrapping them in loop mode.</summary>
    [LuaMember] public override void OnDrag(PointerEvent eventData)
    {
        if (PagedScrolling.MultiTouch || (!dragEnableOutSide && !m_isIn)) return;
        m_dragEventData = eventData;
        if (PagedScrolling.TakesPointer(this)) base.OnDrag(eventData);
        if (isLoop) WrapPages(eventData.Delta);
        var delta = eventData.Delta;
        Raise(onDragAction, this, nameof(onDragAction), h => h(delta));
    }

    // Moves the page at the far end next to the near one when the near end comes into view; one page per event.
    void WrapPages(Vector2 delta)
    {
        var content = Content;
        if (content == null || content.ChildCount < 2) return;
        if (content.GetChild(0) is not UIRect c0 || content.GetChild(content.ChildCount - 1) is not UIRect cN) return;
        var at = content.AnchoredPosition;
        float step = WrapStep;
        if (Horizontal)
        {
            if (delta.X > 0)
            {
                if (c0.AnchoredPosition.X + at.X > -c0.SizeDelta.X)
                {
                    cN.AnchoredPosition = cN.AnchoredPosition with { X = c0.AnchoredPosition.X - step };
                    cN.SetAsFirstSibling();
                }
            }
            else if (cN.SizeDelta.X > cN.AnchoredPosition.X + at.X)
            {
                c0.AnchoredPosition = c0.AnchoredPosition with { X = cN.AnchoredPosition.X + step };
                c0.SetAsLastSibling();
            }
        }
        else if (Vertical)
        {
            if (delta.Y < 0)
            {
                if (c0.SizeDelta.Y > c0.AnchoredPosition.Y + at.Y)
                {
                    cN.AnchoredPosition = cN.AnchoredPosition with { Y = c0.AnchoredPosition.Y + step };
                    cN.SetAsFirstSibling();
                }
            }
            else if (cN.AnchoredPosition.Y + at.Y > -cN.SizeDelta.Y)
            {
                c0.AnchoredPosition = c0.AnchoredPosition with { Y = cN.AnchoredPosition.Y - step };
                c0.SetAsLastSibling();
            }
        }
    }

    /// <summary>Ends a drag: a quick flick of over 50 pixels, or a drag over `nextPageDistance` of the view, changes page; else the page glides back.</summary>
    [LuaMember] public override void OnEndDrag(PointerEvent eventData)
    {
        if (!PagedScrolling.TakesPointer(this) || eventData.Button != PointerButton.Left || !m_drag) return;
        m_drag = false;
        base.OnEndDrag(eventData);
        var travel = eventData.Position - eventData.PressPosition;
        float d = Horizontal ? travel.X : travel.Y;
        if (MathF.Abs(d) > 50 && Time.RealtimeSinceStartup - m_dragTime < nextPageDuring)
        {
            // A flick: a rightward one shows what is left (the previous page), an upward one what is below (the next).
            if (Horizontal) { if (d >= nextPageDelta) PrevPage(); else if (d <= -nextPageDelta) NextPage(); }
            else { if (d >= nextPageDelta) NextPage(); else if (d <= -nextPageDelta) PrevPage(); }
        }
        else if (Content != null)
        {
            var moved = Content.AnchoredPosition - m_contentPos;
            float m = Horizontal ? moved.X : moved.Y;
            float v = (Horizontal ? ViewRect.Rect.Width : ViewRect.Rect.Height) * nextPageDistance;
            if (Horizontal) { if (m > v) PrevPage(); else if (m < -v) NextPage(); }
            else { if (m > v) NextPage(); else if (m < -v) PrevPage(); }
        }
        var delta = eventData.Delta;
        Raise(onEndDragAction, this, nameof(onEndDragAction), h => h(delta));
    }

    /// <summary>A release ends the drag as `OnEndDrag` does.</summary>
    [LuaMember] public void OnPointerUp(PointerEvent eventData) => OnEndDrag(eventData);

    /// <summary>Notes that the pointer left the view (see `dragEnableOutSide`).</summary>
    [LuaMember] public void OnPointerExit(PointerEvent eventData) => m_isIn = false;

    /// <summary>The wheel does not page.</summary>
    [LuaMember] public override void OnScroll(PointerEvent eventData) { }

    protected override void OnFocusChanged(bool focused)
    {
        if (focused) return;
        m_isIn = false;
        if (m_dragEventData != null) OnEndDrag(m_dragEventData);
    }

    // Outside a drag the content glides to its page; the scroll view's own inertia and springs stay still.
    protected override void LateStep()
    {
        if (m_drag) { base.LateStep(); return; }
        if (!_enableUpdate || Content == null) return;
        var at = Content.AnchoredPosition;
        float gap = Horizontal ? MathF.Abs(m_end.X - at.X) : MathF.Abs(m_end.Y - at.Y);
        if (gap > 1) SetContentAnchoredPosition(at + Math.Clamp(pageDamp, 0, 1) * (m_end - at));
        else
        {
            SetContentAnchoredPosition(m_end);
            _enableUpdate = false;
            Raise(onScrollOver, this, nameof(onScrollOver), h => h());
        }
    }
}
