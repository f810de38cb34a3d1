using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using VexaEngine;

/// <summary>
/// A UI text with inline pictures (picture tags, each shown by a child image laid over its
/// placeholder) and links (anchor tags, drawn as their inner text, clickable). What a click on a
/// link does is the subclass's.
/// </summary>
public abstract class PictureLinkText : Text, IPointerClickHandler
{
    /// <summary>The text actually drawn: the source with anchor tags replaced by their inner text.</summary>
    protected string m_OutputText = "";
    /// <summary>The images that show the pictures, children of the text, reused between updates.</summary>
    protected readonly List<Image> m_ImagesPool = new();
    /// <summary>For each picture tag, the last vertex of its placeholder.</summary>
    protected readonly List<int> m_ImagesVertexIndex = new();
    protected readonly List<HrefInfo> m_HrefInfos = new();

    static readonly StringBuilder s_TextBuilder = new();
    // Making an image under the text can mark the text again; the outer update already covers it.
    [NonSerialized] bool updating;
    static readonly Regex s_ImageRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline);
    static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline);

    /// <summary>The links of the last update, in order.</summary>
    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;
    /// <summary>The pooled picture images (enabled ones are in use).</summary>
    public IReadOnlyList<Image> ImagesPool => m_ImagesPool;

    protected override string DrawnText => m_OutputText;

    /// <summary>The loader of picture names this class was given, or none (pictures then come from the packaged resources).</summary>
    protected abstract Func<string, Sprite?>? SpriteLoader { get; }

    /// <summary>What a click on a link does with its href value.</summary>
    protected abstract void OnLinkClicked(string href);

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        UpdateQuadImage();
    }

    /// <summary>Prepares the drawn text and puts one enabled image per picture tag, its sprite and size set.</summary>
    public void UpdateQuadImage()
    {
        if (updating) return;
        updating = true;
        try { UpdateImages(); }
        finally { updating = false; }
    }

    void UpdateImages()
    {
        m_OutputText = GetOutputText(Value);
        m_ImagesVertexIndex.Clear();
        foreach (Match match in s_ImageRegex.Matches(m_OutputText))
        {
            m_ImagesVertexIndex.Add(match.Index * 4 + 3);
            m_ImagesPool.RemoveAll(image => image == null);
            if (m_ImagesPool.Count == 0) m_ImagesPool.AddRange(SceneObject.GetComponentsInChildren<Image>(true));
            if (m_ImagesVertexIndex.Count > m_ImagesPool.Count) m_ImagesPool.Add(NewImage());
            var img = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            string spriteName = match.Groups[1].Value;
            if (img.Sprite == null || img.Sprite.Name != spriteName)
            {
                var loader = SpriteLoader;
                img.Sprite = loader != null ? loader(spriteName) : Resources.Load<Sprite>(spriteName);
            }
            TextGenerator.TryQuadLength(match.Groups[2].Value, FontSize, out float size);
            img.UIRect.SizeDelta = new Vector2(size, size);
            img.Enabled = true;
        }
        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
            if (m_ImagesPool[i] != null) m_ImagesPool[i].Enabled = false;
    }

    // Anchored at the text's pivot, centred on itself: its anchored position is then the local point of its centre.
    Image NewImage()
    {
        var o = new SceneObject("QuadImage", typeof(UIRect)) { Layer = SceneObject.Layer };
        var r = (UIRect)o.Transform;
        r.SetParent(Transform, false);
        r.AnchorMin = r.AnchorMax = UIRect.Pivot;
        r.Pivot = new Vector2(0.5f);
        r.LocalPosition = Vector3.Zero;
        r.LocalRotation = Quaternion.Identity;
        r.LocalScale = Vector3.One;
        var img = o.AddComponent<Image>();
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The source with every anchor tag replaced by its inner text; records each link's vertex range.</summary>
    public string GetOutputText(string source)
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        int p = 0;
        foreach (Match match in s_HrefRegex.Matches(source))
        {
            s_TextBuilder.Append(source, p, match.Index - p);
            var group = match.Groups[2];
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = (s_TextBuilder.Length + group.Length) * 4 - 1,
                name = match.Groups[1].Value,
            });
            s_TextBuilder.Append(group.Value);
            p = match.Index + match.Length;
        }
        s_TextBuilder.Append(source, p, source.Length - p);
        return s_TextBuilder.ToString();
    }

    protected override void OnPopulateMesh(VertexList vh)
    {
        base.OnPopulateMesh(vh);
        int count = vh.CurrentVertCount;
        for (int i = 0; i < m_ImagesVertexIndex.Count; i++)
        {
            int e = m_ImagesVertexIndex[i];
            if (e >= count || i >= m_ImagesPool.Count || m_ImagesPool[i] == null) continue;
            var rect = m_ImagesPool[i].UIRect;
            var corner = vh.GetUIVertex(e).Position;
            rect.AnchoredPosition = new Vector2(corner.X + rect.Size.X / 2, corner.Y + rect.Size.Y / 2);
            // The placeholder shrinks to a point: the picture is what shows.
            var first = vh.GetUIVertex(e - 3);
            for (int k = e - 2; k <= e; k++)
            {
                var v = vh.GetUIVertex(k);
                v.Position = first.Position;
                vh.SetUIVertex(v, k);
            }
        }
        m_ImagesVertexIndex.Clear();
        foreach (var link in m_HrefInfos)
        {
            link.boxes.Clear();
            if (link.startIndex >= count) continue;
            var start = vh.GetUIVertex(link.startIndex).Position;
            var box = new Rect(start.X, start.Y, 0, 0);
            for (int i = link.startIndex; i < link.endIndex && i < count; i++)
            {
                var pos = vh.GetUIVertex(i).Position;
                if (pos.X < box.XMin)
                {
                    // The link went on on the next line.
                    link.boxes.Add(box);
                    box = new Rect(pos.X, pos.Y, 0, 0);
                }
                else box = Rect.MinMaxRect(MathF.Min(box.XMin, pos.X), MathF.Min(box.YMin, pos.Y), MathF.Max(box.XMax, pos.X), MathF.Max(box.YMax, pos.Y));
            }
            link.boxes.Add(box);
        }
    }

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (!UIScreenPoints.ScreenPointToLocalPointInRect(UIRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        foreach (var link in m_HrefInfos)
            foreach (var box in link.boxes)
                if (box.Contains(local))
                {
                    OnLinkClicked(link.name);
                    return;
                }
    }
}
