using VexaEngine;
using VexaEngine.Lua;

/// <summary>One item of a carousel: its number, and what a tap on it does (select it at the centre, or bring it there).</summary>
[LuaBind]
public class CenterViewItem : Component, IPointerClickHandler, IComparable<CenterViewItem>
{
    /// <summary>The item's sibling position when the carousel was initialised.</summary>
    public int index;
    /// <summary>When true, a tap on this item away from the centre glides it there (the carousel sets it from `clickItemToCenter`).</summary>
    [LuaMember] public bool clickToCenter;

    /// <summary>A tap: on the centre item, the carousel's `onSelect`; elsewhere, brings the item to the centre when `clickToCenter` is on.</summary>
    [LuaMember] public void OnPointerClick(PointerEvent eventData)
    {
        if (PagedScrolling.MultiTouch) return;
        var view = SceneObject.GetComponentInParent<CenterView>();
        if (view == null) return;
        if (ReferenceEquals(view.CenterItem, Transform)) view.Select();
        else if (clickToCenter) view.ShowPage(index);
    }

    /// <summary>Orders items by number; any item comes after nil.</summary>
    [LuaMember] public int CompareTo(CenterViewItem? other) => other == null ? 1 : index.CompareTo(other.index);
}
