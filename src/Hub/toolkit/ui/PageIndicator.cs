using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>A row of dots centred on this object, one per page, the current page's dot selected; clicking a dot shows its page.</summary>
[LuaBind]
public class PageIndicator : Component
{
    /// <summary>The dot of a page that is not shown; its size sets every dot's size.</summary>
    [LuaMember] public Sprite? defaultState;
    /// <summary>The dot of the page shown.</summary>
    [LuaMember] public Sprite? selectedState;
    /// <summary>Dots are clickable.</summary>
    [LuaMember] public bool interactive = true;
    /// <summary>Gap between dots, in pixels.</summary>
    [LuaMember] public float space;
    /// <summary>Tint of the dots (white by default), applied when they are built.</summary>
    [LuaMember] public Color color = Color.White;
    float m_PageItemWidth, m_PageItemHeight;
    /// <summary>Material of the dots, applied when they are built; nil keeps the default.</summary>
    [LuaMember] public Material? material;
    int m_prevPage;
    int m_layer;
    IPage? m_IPage;
    // The dots this indicator made, so building again replaces them instead of piling new ones on top.
    [NonSerialized] readonly List<SceneObject> dots = new();

    /// <summary>The view the dots drive.</summary>
    [LuaMember] public IPage? iPage { set => m_IPage = value; }

    /// <summary>The selected dot.</summary>
    public int SelectedPage => m_prevPage;

    protected override void OnCreated() => m_layer = SceneObject.Layer;

    /// <summary>Makes one dot per page (both sprites must be set), sized as the unselected sprite.</summary>
    [LuaMember] public void Build(int count)
    {
        if (defaultState == null || selectedState == null) return;
        foreach (var old in dots)
        {
            if (old.IsDestroyed) continue;
            old.SetActive(false);
            old.Transform.SetParent(null, false);
            SceneObject.Destroy(old);
        }
        dots.Clear();
        var size = defaultState.Bounds.Size * 100;
        m_PageItemWidth = size.X;
        m_PageItemHeight = size.Y;
        float step = m_PageItemWidth + space;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("PageItem", typeof(UIRect)) { Layer = m_layer };
            var image = o.AddComponent<Image>();
            image.Color = color;
            if (interactive) EventTriggerListener.Get(o).OnClick += OnPageItemClick;
            image.Sprite = i == m_prevPage ? selectedState : defaultState;
            if (material != null) image.Material = material;
            var r = (UIRect)o.Transform;
            r.SizeDelta = new Vector2(m_PageItemWidth, m_PageItemHeight);
            r.SetParent(Transform, true);
            r.LocalScale = Vector3.One;
            r.AnchoredPosition = new Vector2(step * i - step * (count - 1) * 0.5f, 0);
            dots.Add(o);
        }
    }

    /// <summary>Selects the dot of a page (by sibling position).</summary>
    [LuaMember] public void ShowPage(int pageIndex)
    {
        if (pageIndex == m_prevPage) return;
        SetSprite(m_prevPage, defaultState);
        SetSprite(pageIndex, selectedState);
        m_prevPage = pageIndex;
    }

    void SetSprite(int child, Sprite? sprite)
    {
        if (child < 0 || child >= Transform.ChildCount) return;
        var image = Transform.GetChild(child).SceneObject.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    public void OnPageItemClick(SceneObject go, PointerEvent? e)
    {
        if (m_IPage == null || Input.TouchCount > 1) return;
        m_IPage.ShowPage(go.Transform.SiblingIndex);
    }
}
