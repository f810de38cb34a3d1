using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>A scroll view whose items wrap round endlessly: an item leaving one end moves to the other.</summary>
[LuaBind]
public class LoopScrollView : ScrollRect, IPointerUpHandler
{
    /// <summary>The second item's anchored position minus the first's.</summary>
    Vector2 m_Gap;
    /// <summary>The last pointer movement.</summary>
    Vector2 m_DragDelta;
    [NonSerialized] Action<Vector2>? checkLoop;

    /// <summary>After layout: takes the items' spacing, puts the content at its start and listens to its moves.</summary>
    [LuaMember] public override void Rebuild(CanvasUpdate update)
    {
        base.Rebuild(update);
        if (update != CanvasUpdate.PostLayout || Content == null) return;
        var content = Content;
        if (content.ChildCount >= 2 && content.GetChild(0) is UIRect a && content.GetChild(1) is UIRect b)
            m_Gap = b.AnchoredPosition - a.AnchoredPosition;
        var view = ViewRect.SizeDelta;
        content.AnchoredPosition = new Vector2(-0.5f * view.X, 0.5f * view.Y);
        MovementType = Movement.Unrestricted;
        PagedScrolling.FreezeLayout(this);
        checkLoop ??= CheckLoop;
        OnValueChanged.RemoveListener(checkLoop);
        OnValueChanged.AddListener(checkLoop);
    }

    /// <summary>Scrolls with the pointer and keeps its movement, which decides the way the items wrap.</summary>
    [LuaMember] public override void OnDrag(PointerEvent eventData)
    {
        base.OnDrag(eventData);
        m_DragDelta = eventData.Delta;
    }

    /// <summary>A release ends the drag, keeping the pointer's last movement for the wrap.</summary>
    [LuaMember] public void OnPointerUp(PointerEvent eventData)
    {
        base.OnEndDrag(eventData);
        m_DragDelta = eventData.Delta;
    }

    /// <summary>Wraps the items as if the pointer had last moved by this much.</summary>
    [LuaMember] public void UpdateLoop(Vector2 delta)
    {
        m_DragDelta = delta;
        CheckLoop(delta);
    }

    /// <summary>Moves an end item to the other end when the near end comes into view (by the last pointer movement, not the argument).</summary>
    public void CheckLoop(Vector2 _)
    {
        var content = Content;
        if (content == null || content.ChildCount < 2) return;
        var at = content.AnchoredPosition;
        var d = m_DragDelta;
        UIRect First() => (UIRect)content.GetChild(0);
        UIRect Last() => (UIRect)content.GetChild(content.ChildCount - 1);
        if (Horizontal)
        {
            if (d.X >= 0 && First().AnchoredPosition.X + at.X > -m_Gap.X)
            {
                var last = Last();
                last.AnchoredPosition = last.AnchoredPosition with { X = First().AnchoredPosition.X - m_Gap.X };
                last.SetAsFirstSibling();
            }
            if (!(d.X > 0) && Last().AnchoredPosition.X + at.X < 2 * m_Gap.X)
            {
                var first = First();
                first.AnchoredPosition = first.AnchoredPosition with { X = Last().AnchoredPosition.X + m_Gap.X };
                first.SetAsLastSibling();
            }
        }
        else if (Vertical)
        {
            if (d.Y <= 0 && First().AnchoredPosition.Y + at.Y < -m_Gap.Y)
            {
                var last = Last();
                last.AnchoredPosition = last.AnchoredPosition with { Y = First().AnchoredPosition.Y - m_Gap.Y };
                last.SetAsFirstSibling();
            }
            if (!(d.Y < 0) && Last().AnchoredPosition.Y + at.Y > 2 * m_Gap.Y)
            {
                var first = First();
                first.AnchoredPosition = first.AnchoredPosition with { Y = Last().AnchoredPosition.Y + m_Gap.Y };
                first.SetAsLastSibling();
            }
        }
    }
}
