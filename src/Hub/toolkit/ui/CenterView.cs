using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;
using static Hub.Toolkit.Input.Handlers;

/// <summary>
/// A carousel: items grow towards the centre of the view and shrink away from it (the larger
/// drawn in front), the nearest item glides to the centre after a drag (a quick flick throws
/// twice as far), and a tap brings an item to the centre or selects the one already there.
/// </summary>
[LuaBind]
public class CenterView : ScrollRect, IPage, IPointerUpHandler
{
    /// <summary>An item's rectangle, ordered by its scale.</summary>
    public sealed class Comp(UIRect rect) : IComparable<Comp>
    {
        public UIRect rect = rect;

        public int CompareTo(Comp? other)
        {
            if (other == null) return 1;
            float a = rect.LocalScale.X * 100, b = other.rect.LocalScale.X * 100;
            return a > b ? 1 : a < b ? -1 : 0;
        }
    }

    protected bool m_drag;
    /// <summary>The content position to glide to.</summary>
    protected Vector2 m_end;
    protected float m_dragTime;
    /// <summary>The last item's number (child count − 1).</summary>
    protected int m_totalPage;
    protected int m_currentPage;
    protected bool _enableUpdate;
    protected Vector2 m_contentPos;
    [NonSerialized] readonly List<CenterViewItem> m_all = new();
    [NonSerialized] readonly List<Comp> byScale = new();
    protected UIRect? m_centerItem;
    /// <summary>Dots that show the centre item's number and let a tap change it; nil for none.</summary>
    [LuaMember] public PageIndicator? pageIndicator;
    /// <summary>Share of the remaining way the glide covers each frame (0..1).</summary>
    [LuaMember] public float pageDamp = 0.2f;
    /// <summary>How large items grow towards the centre (1 by default).</summary>
    [LuaMember] public float maxScale = 1;
    /// <summary>The scale of items further than the view's size from its centre.</summary>
    [LuaMember] public float minScale = 0.2f;
    /// <summary>When true, a tap on an item away from the centre brings it there; handed to each item by `Init`.</summary>
    [LuaMember] public bool clickItemToCenter;
    /// <summary>Initialise after each layout pass (back at the first item).</summary>
    [LuaMember] public bool autoInit = true;
    /// <summary>Called when a glide to an item has ended.</summary>
    [NonSerialized] [LuaMember] public Action? onScrollOver;
    /// <summary>Called when the centre item changes, before the glide.</summary>
    [NonSerialized] [LuaMember] public Action? onPageChange;
    /// <summary>The centre item was tapped.</summary>
    [NonSerialized] [LuaMember] public Action? onSelect;
    /// <summary>Called with the pointer's movement when a drag starts.</summary>
    [NonSerialized] [LuaMember] public Action<Vector2>? onBeginDragAction;
    /// <summary>Called with the pointer's movement at each drag step.</summary>
    [NonSerialized] [LuaMember] public Action<Vector2>? onDragAction;
    /// <summary>Called with the pointer's movement when a drag ends.</summary>
    [NonSerialized] [LuaMember] public Action<Vector2>? onEndDragAction;

    /// <summary>The last item's number (the item count less one), not the count.</summary>
    [LuaMember] public int totalPage => m_totalPage;
    /// <summary>The number of the item at (or gliding to) the centre.</summary>
    [LuaMember] public int currentPage => m_currentPage;
    /// <summary>The rectangle of the item at (or gliding to) the centre; nil before `Init`.</summary>
    [LuaMember] public UIRect? CenterItem => m_centerItem;

    float Along(Vector2 v) => Horizontal ? v.X : v.Y;

    Vector2 WithAlong(Vector2 v, float value) => Horizontal ? v with { X = value } : v with { Y = value };

    /// <summary>Numbers the items, puts the first one at the centre at once and scales them all.</summary>
    [LuaMember] public void Init()
    {
        var content = Content;
        if (content == null) return;
        if (Horizontal) content.Pivot = new Vector2(0, 0.5f);
        else if (Vertical) content.Pivot = new Vector2(0.5f, 1);
        m_totalPage = content.ChildCount - 1;
        PagedScrolling.FreezeLayout(this);
        RestoreItemOrder(content);
        // Initialising puts the view on its first item: that item is the centre and the current page.
        m_centerItem = null;
        m_currentPage = 0;
        _enableUpdate = false;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i) is not UIRect child) continue;
            m_centerItem ??= child;
            var item = child.GetComponent<CenterViewItem>() ?? child.AddComponent<CenterViewItem>();
            item.index = i;
            item.clickToCenter = clickItemToCenter;
            m_all.Add(item);
        }
        if (content.ChildCount > 0 && content.GetChild(0) is UIRect first)
        {
            m_end = -first.AnchoredPosition;
            SetContentAnchoredPosition(m_end);
        }
        m_all.Sort();
        for (int i = 0; i < m_all.Count; i++) Place((UIRect)m_all[i].Transform, i);
        m_all.Clear();
        Rescale();
        if (pageIndicator != null)
        {
            pageIndicator.iPage = this;
            pageIndicator.Build(m_totalPage + 1);
            pageIndicator.ShowPage(0);
        }
    }

    // Scaling reorders the items by size; numbering them again must start from their own order.
    static void RestoreItemOrder(UIRect content)
    {
        var numbered = new List<(int index, Transform t)>();
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).SceneObject.GetComponent<CenterViewItem>() is { } item) numbered.Add((item.index, content.GetChild(i)));
        int place = 0;
        foreach (var (_, t) in numbered.OrderBy(n => n.index)) t.SetSiblingIndex(place++);
    }

    static void Place(UIRect item, int order)
    {
        item.SetSiblingIndex(order);
        item.AnchoredPosition3D = new Vector3(item.AnchoredPosition, order);
    }

    /// <summary>After a layout pass, starts over at the first item when `autoInit` is on.</summary>
    [LuaMember] public override void Rebuild(CanvasUpdate update)
    {
        base.Rebuild(update);
        if (update == CanvasUpdate.PostLayout && autoInit) Init();
    }

    /// <summary>
    /// Scales each item by its distance from the view's centre (sin(1) × maxScale at the centre,
    /// towards 0 at four item widths; minScale beyond the view's size) and draws the larger in front.
    /// Items keep a z scale of 1: a flat one has no inverse, and a tap could not find them.
    /// </summary>
    void Rescale()
    {
        var content = Content;
        if (content == null) return;
        float view = Along(ViewRect.Rect.Size);
        float at = Along(content.AnchoredPosition);
        byScale.Clear();
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i) is not UIRect item) continue;
            float p = Along(item.AnchoredPosition) + at;
            float w = Along(item.Size);
            float scale = p >= -view && p <= view && w > 0
                ? MathF.Abs(MathF.Sin((4 * w - MathF.Abs(p)) / w * 0.25f) * maxScale)
                : minScale;
            item.LocalScale = new Vector3(scale, scale, 1);
            byScale.Add(new Comp(item));
        }
        // Stable: items of equal size keep their order.
        var ordered = byScale.OrderBy(c => c, Comparer<Comp>.Default).ToList();
        for (int i = 0; i < ordered.Count; i++) Place(ordered[i].rect, i);
        byScale.Clear();
    }

    /// <summary>Always false: a carousel does not wrap.</summary>
    [LuaMember] public bool PageIsLoop() => false;

    /// <summary>Glides the item of this number to the centre, as `GotoPage` with animation.</summary>
    [LuaMember] public void ShowPage(int index) => GotoPage(index, true);

    /// <summary>Brings the item of this number to the centre, gliding (anim true, the default) or at once; an unknown number does nothing.</summary>
    [LuaMember] public void GotoPage(int pageIndex, bool anim = true)
    {
        if (pageIndex == m_currentPage) return;
        var item = FindItemByIndex(pageIndex);
        if (item == null) return;
        m_currentPage = pageIndex;
        m_centerItem = (UIRect)item.Transform;
        m_end = -m_centerItem.AnchoredPosition;
        _enableUpdate = true;
        Raise(onPageChange, this, nameof(onPageChange), h => h());
        pageIndicator?.ShowPage(pageIndex);
        if (anim) return;
        _enableUpdate = false;
        SetContentAnchoredPosition(m_end);
        Rescale();
    }

    /// <summary>Whether there is an item after the centre one.</summary>
    [LuaMember] public bool HasNextPage() => m_currentPage < m_totalPage;
    /// <summary>Whether there is an item before the centre one.</summary>
    [LuaMember] public bool HasPrevPage() => m_currentPage > 0;
    /// <summary>Glides the next item to the centre, when there is one.</summary>
    [LuaMember] public void NextPage() { if (HasNextPage()) GotoPage(m_currentPage + 1); }
    /// <summary>Glides the previous item to the centre, when there is one.</summary>
    [LuaMember] public void PrevPage() { if (HasPrevPage()) GotoPage(m_currentPage - 1); }

    /// <summary>The first item in sibling order with this number.</summary>
    [LuaMember] public CenterViewItem? FindItemByIndex(int index)
    {
        var content = Content;
        if (content == null) return null;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).SceneObject.GetComponent<CenterViewItem>() is { } item && item.index == index) return item;
        return null;
    }

    /// <summary>Raised by the centre item when it is tapped.</summary>
    internal void Select() => Raise(onSelect, this, nameof(onSelect), h => h());

    bool Ignores(PointerEvent e, bool checkButton)
        => PagedScrolling.MultiTouch || !PagedScrolling.TakesPointer(this) || (checkButton && e.Button != PointerButton.Left);

    /// <summary>Starts a drag of the items with the left button or a finger (one finger only).</summary>
    [LuaMember] public override void OnBeginDrag(PointerEvent eventData)
    {
        if (Ignores(eventData, true)) return;
        _enableUpdate = m_drag = true;
        m_contentPos = Content?.AnchoredPosition ?? Vector2.Zero;
        m_dragTime = Time.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
        var delta = eventData.Delta;
        Raise(onBeginDragAction, this, nameof(onBeginDragAction), h => h(delta));
    }

    /// <summary>Moves the items with the pointer.</summary>
    [LuaMember] public override void OnDrag(PointerEvent eventData)
    {
        if (Ignores(eventData, false)) return;
        base.OnDrag(eventData);
        var delta = eventData.Delta;
        Raise(onDragAction, this, nameof(onDragAction), h => h(delta));
    }

    /// <summary>Picks the item nearest the throw's end (twice the drag for a flick under 0.4 s) and glides to it.</summary>
    [LuaMember] public override void OnEndDrag(PointerEvent eventData)
    {
        // Only a drag in progress ends: a pointer-up after the drag's own end must not throw twice.
        if (Ignores(eventData, true) || !m_drag || Content == null) return;
        m_drag = false;
        base.OnEndDrag(eventData);
        var content = Content;
        var at = content.AnchoredPosition;
        float delta = Along(eventData.Delta);
        float moved = Along(at) + delta - Along(m_contentPos);
        if (Time.RealtimeSinceStartup - m_dragTime < 0.4f) m_end = WithAlong(m_end, Along(m_end) + 2 * moved);
        else if (MathF.Abs(delta) > 5) m_end = WithAlong(m_end, Along(m_end) + moved);
        else m_end = at;
        CenterViewItem? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).SceneObject.GetComponent<CenterViewItem>() is not { } item) continue;
            float d = MathF.Abs(Along(((UIRect)item.Transform).AnchoredPosition) + Along(m_end));
            if (d < best) { best = d; nearest = item; }
        }
        if (nearest != null)
        {
            m_centerItem = (UIRect)nearest.Transform;
            m_end = WithAlong(m_end, -Along(m_centerItem.AnchoredPosition));
            if (MathF.Abs(Along(at) - Along(m_end)) > 1)
            {
                _enableUpdate = true;
                m_currentPage = nearest.index;
                Raise(onPageChange, this, nameof(onPageChange), h => h());
                pageIndicator?.ShowPage(m_currentPage);
            }
        }
        var d2 = eventData.Delta;
        Raise(onEndDragAction, this, nameof(onEndDragAction), h => h(d2));
    }

    /// <summary>A release ends the drag as `OnEndDrag` does.</summary>
    [LuaMember] public void OnPointerUp(PointerEvent eventData) => OnEndDrag(eventData);

    protected override void LateStep()
    {
        if (m_drag) { base.LateStep(); Rescale(); return; }
        if (!_enableUpdate || Content == null) return;
        var at = Content.AnchoredPosition;
        if (MathF.Abs(Along(m_end) - Along(at)) > 1) SetContentAnchoredPosition(at + Math.Clamp(pageDamp, 0, 1) * (m_end - at));
        else
        {
            SetContentAnchoredPosition(m_end);
            _enableUpdate = false;
            Raise(onScrollOver, this, nameof(onScrollOver), h => h());
        }
        Rescale();
    }
}
