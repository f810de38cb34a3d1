using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot relative to the anchor
/// reference point) and a size delta (size beyond the anchors' span). The local x and y follow
/// from those; a parent resize moves and stretches children so their anchored values hold.
/// </summary>
[LuaBind]
public class UIRect : Transform
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    // While a rectangle pushes new local positions down its subtree, pose notifications must not
    // be read back as user moves (they would rewrite anchored positions against half-updated parents).
    static int following;

    // Ray casts and rebuilds ask for sizes and matrices far more often than they change.
    [NonSerialized] Vector2 cachedSize;
    [NonSerialized] bool sizeValid;
    [NonSerialized] Matrix4x4 cachedLocalToWorld, cachedWorldToLocal;
    [NonSerialized] bool matricesValid;

    static UIRect() => UIAnimation.EnsureRegistered();

    /// <summary>Raised after this rectangle's size or placement within its parent changed.</summary>
    public event Action<UIRect>? RectChanged;

    /// <summary>Lower-left anchor as fractions of the parent's rectangle, (0, 0) its lower left to (1, 1) its upper right; (0.5, 0.5) by default.</summary>
    [LuaMember] public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = Check(value); Relayout(); } } }
    /// <summary>Upper-right anchor as fractions of the parent's rectangle; equal to `AnchorMin` for a fixed size, apart to stretch with the parent.</summary>
    [LuaMember] public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = Check(value); Relayout(); } } }
    /// <summary>The point of the rectangle that is placed, turned and scaled about, as fractions of its own size; (0.5, 0.5), its centre, by default.</summary>
    [LuaMember] public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = Check(value); Relayout(); } } }
    /// <summary>The pivot's offset in UI units from the point the anchors give.</summary>
    [LuaMember] public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = Check(value); Relayout(); } } }
    /// <summary>The size in UI units beyond the anchors' span: the full size when both anchors are equal; (100, 100) by default.</summary>
    [LuaMember] public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = Check(value); Relayout(); } } }

    /// <summary>The anchored position with the local z.</summary>
    [LuaMember] public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set { anchoredPosition = Check(new Vector2(value.X, value.Y)); SetLocalZ(value.Z); Relayout(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    [LuaMember] public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = Check(value) - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    [LuaMember] public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = Check(value) - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Relayout();
        }
    }

    static Vector2 Check(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y)
        ? v : throw new ArgumentException($"UI rectangle values must be finite, got {v}");

    /// <summary>The parent's rectangle, or an empty one at the origin for a root.</summary>
    internal Rect ParentRect => Parent is UIRect p ? p.Rect : default;

    /// <summary>Width and height: the parent's size times the anchor span, plus the size delta.</summary>
    [LuaMember] public Vector2 Size
    {
        get
        {
            if (!sizeValid) { cachedSize = ComputeSize(ParentRect.Size); sizeValid = true; }
            return cachedSize;
        }
    }

    /// <summary>Local to world, kept until the pose of this rectangle or an ancestor changes.</summary>
    internal Matrix4x4 CachedLocalToWorld { get { EnsureMatrices(); return cachedLocalToWorld; } }
    internal Matrix4x4 CachedWorldToLocal { get { EnsureMatrices(); return cachedWorldToLocal; } }

    void EnsureMatrices()
    {
        if (matricesValid) return;
        cachedLocalToWorld = LocalToWorld;
        Matrix4x4.Invert(cachedLocalToWorld, out cachedWorldToLocal);
        matricesValid = true;
    }

    Vector2 ComputeSize(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    [LuaMember] public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    static Vector2 AnchorReference(Rect parent, Vector2 aMin, Vector2 aMax, Vector2 pivot)
        => parent.Min + parent.Size * (aMin + (aMax - aMin) * pivot);

    /// <summary>A rectangle's x or y direction.</summary>
    [LuaBind]
    public enum Axis
    {
        /// <summary>Along x: width.</summary>
        Horizontal = 0,
        /// <summary>Along y: height.</summary>
        Vertical = 1,
    }
    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>Sets the width or height, keeping the anchors (the size delta absorbs the change).</summary>
    [LuaMember] public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var sd = sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Pins to one edge of the parent at an inset, with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool fromMax = edge is Edge.Right or Edge.Top;
        float a = fromMax ? 1 : 0;
        var aMin = anchorMin; var aMax = anchorMax; var ap = anchoredPosition; var sd = sizeDelta;
        if (horizontal) { aMin.X = aMax.X = a; sd.X = size; ap.X = fromMax ? -inset - size * (1 - pivot.X) : inset + size * pivot.X; }
        else { aMin.Y = aMax.Y = a; sd.Y = size; ap.Y = fromMax ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y; }
        anchorMin = aMin; anchorMax = aMax; anchoredPosition = ap; sizeDelta = sd;
        Relayout();
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = CachedLocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The rectangle's four corners in world space: bottom left, top left, top right, bottom right.</summary>
    [LuaMember] public Vector3[] GetWorldCorners() { var c = new Vector3[4]; GetWorldCorners(c); return c; }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    // Writes the local x and y the anchors ask for, then lets the subtree follow.
    internal void Relayout()
    {
        following++;
        try { Follow(); }
        finally { following--; }
    }

    void Follow()
    {
        sizeValid = false;
        var target = AnchorReference(ParentRect, anchorMin, anchorMax, pivot) + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) LocalPosition = new Vector3(target, lp.Z);
        RectChanged?.Invoke(this);
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is UIRect c) c.Follow();
    }

    void SetLocalZ(float z)
    {
        var lp = LocalPosition;
        if (lp.Z == z) return;
        following++;
        try { LocalPosition = new Vector3(lp.X, lp.Y, z); }
        finally { following--; }
    }

    // A move made through the plain transform API (or a re-parent keeping the world pose) is the
    // user's: read the anchored position back from the new local position.
    protected override void OnPoseChanged()
    {
        matricesValid = false;
        sizeValid = false;
        if (following > 0) return;
        var lp = LocalPosition;
        var derived = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect, anchorMin, anchorMax, pivot);
        if (derived != anchoredPosition)
        {
            anchoredPosition = derived;
            RectChanged?.Invoke(this);
        }
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        var lp = LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect, anchorMin, anchorMax, pivot);
    }

    /// <summary>Sets every layout value at once, with one relayout.</summary>
    /// <summary>All five at once; nothing happens (no relayout, no change reported) when they are as they were.</summary>
    internal void SetAll(Vector2 aMin, Vector2 aMax, Vector2 piv, Vector2 anchored, Vector2 size)
    {
        if (anchorMin == aMin && anchorMax == aMax && pivot == piv && anchoredPosition == anchored && sizeDelta == size) return;
        anchorMin = aMin; anchorMax = aMax; pivot = piv; anchoredPosition = anchored; sizeDelta = size;
        Relayout();
    }
}
