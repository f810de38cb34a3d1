using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// Matrices are System.Numerics (row vectors): world = local * parent world.
/// </summary>
[LuaBind]
public class Transform : Component
{
    Transform? parent;
    internal readonly List<Transform> Children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform? ParentOrNull => parent;

    /// <summary>The parent transform, nil for a root; setting it keeps the world pose (as `SetParent` with keepWorld).</summary>
    [LuaMember] public Transform? Parent
    {
        get => parent;
        set => SetParent(value);
    }

    /// <summary>How many children it has.</summary>
    [LuaMember] public int ChildCount => Children.Count;
    /// <summary>The child at this index, 0 to `ChildCount` - 1, in sibling order; an error outside that range.</summary>
    [LuaMember] public Transform GetChild(int index) => index >= 0 && index < Children.Count
        ? Children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {Children.Count} children");

    /// <summary>The topmost transform above this one (itself for a root).</summary>
    [LuaMember] public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    /// <summary>Called when this transform's own pose or an ancestor's changes (UI layout, renderers listen).</summary>
    internal event Action? Changed;

    protected virtual void OnPoseChanged() { }

    void NotifyChanged()
    {
        OnPoseChanged();
        Changed?.Invoke();
        foreach (var c in Children) c.NotifyChanged();
    }

    /// <summary>Moves the object under a new parent (nil: a root of its scene). keepWorld (true by default) keeps its world pose; false keeps its local values. A destroyed parent, or one of its own children, is an error.</summary>
    [LuaMember] public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null)
        {
            if (newParent.Destroyed) throw new ArgumentException($"cannot parent '{Name}' to a destroyed object", nameof(newParent));
            for (var t = newParent; t is not null; t = t.parent)
                if (ReferenceEquals(t, this)) throw new ArgumentException($"cannot parent '{Name}' under itself or its own child", nameof(newParent));
        }
        Matrix4x4 world = LocalToWorld;
        var oldScene = Root.SceneObject.OwnerScene;
        var wasActive = SceneObject.ActiveInHierarchy;
        parent?.Children.Remove(this);
        parent = newParent;
        if (newParent is null)
        {
            SceneObject.OwnerScene = oldScene;
            oldScene?.AddRoot(SceneObject);
        }
        else
        {
            oldScene?.RemoveRoot(SceneObject);
            newParent.Children.Add(this);
        }
        if (keepWorld) SetWorldMatrix(world);
        NotifyChanged();
        if (wasActive != SceneObject.ActiveInHierarchy) SceneObject.Host.Lifecycle.RefreshTree(this);
    }

    void SetWorldMatrix(Matrix4x4 world)
    {
        var parentWorld = parent?.LocalToWorld ?? Matrix4x4.Identity;
        Matrix4x4.Invert(parentWorld, out var inv);
        var local = world * inv;
        if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
        {
            localScale = s; localRotation = Quaternion.Normalize(r); localPosition = p;
        }
        else localPosition = local.Translation;
    }

    /// <summary>Its place among its parent's children (or its scene's roots), from 0; setting it moves it there.</summary>
    [LuaMember] public int SiblingIndex
    {
        get => parent is null ? Root.SceneObject.OwnerScene?.RootIndex(SceneObject) ?? 0 : parent.Children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    /// <summary>Moves it to this place among its siblings, clamped to the list; later siblings draw on top in the UI.</summary>
    [LuaMember] public void SetSiblingIndex(int index)
    {
        if (parent is null) { Root.SceneObject.OwnerScene?.MoveRoot(SceneObject, index); return; }
        var list = parent.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        NotifySiblingsChanged();
    }

    /// <summary>Moves it first among its siblings (drawn first in the UI, under the others).</summary>
    [LuaMember] public void SetAsFirstSibling() => SetSiblingIndex(0);
    /// <summary>Moves it last among its siblings (drawn last in the UI, on top).</summary>
    [LuaMember] public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    void NotifySiblingsChanged() { if (parent is not null) parent.NotifyChanged(); }

    /// <summary>A descendant by name or slash-separated path of names.</summary>
    [LuaMember] public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t!.Children)
                if (!c.Destroyed && c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Whether other is this transform or one of its ancestors.</summary>
    [LuaMember] public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>This object and every descendant, parents before children, in sibling order.</summary>
    public IEnumerable<SceneObject> DepthFirst()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    /// <summary>Position relative to the parent, in the parent's units.</summary>
    [LuaMember] public Vector3 LocalPosition { get => localPosition; set { localPosition = value; NotifyChanged(); } }
    /// <summary>Rotation relative to the parent (kept normalised).</summary>
    [LuaMember] public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); NotifyChanged(); } }
    /// <summary>Scale relative to the parent; (1, 1, 1) by default.</summary>
    [LuaMember] public Vector3 LocalScale { get => localScale; set { localScale = value; NotifyChanged(); } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    /// <summary>World position.</summary>
    [LuaMember] public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    [LuaMember] public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World position and rotation together, with one change notification (physics writes poses back this way).</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (parent is null) { localPosition = position; localRotation = Quaternion.Normalize(rotation); }
        else
        {
            localPosition = Vector3.Transform(position, parent.WorldToLocal);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        NotifyChanged();
    }

    /// <summary>Local rotation as angles in degrees about x, y and z (applied z, then x, then y); read back in 0 to 360.</summary>
    [LuaMember] public Vector3 LocalEulerAngles { get => Angles.ToEuler(localRotation); set => LocalRotation = Angles.FromEuler(value); }
    /// <summary>World rotation as angles in degrees about x, y and z (applied z, then x, then y); read back in 0 to 360.</summary>
    [LuaMember] public Vector3 EulerAngles { get => Angles.ToEuler(Rotation); set => Rotation = Angles.FromEuler(value); }

    /// <summary>The scale in the world: the local scales multiplied up the hierarchy (exact only without rotated, unevenly scaled parents).</summary>
    [LuaMember] public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>A local point in world space (position, rotation and scale applied).</summary>
    [LuaMember] public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    /// <summary>A world point in this transform's local space.</summary>
    [LuaMember] public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>A local direction in world space (rotation only; the length is kept).</summary>
    [LuaMember] public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    /// <summary>A world direction in local space (rotation only).</summary>
    [LuaMember] public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>A local vector in world space (rotation and scale, no position).</summary>
    [LuaMember] public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    /// <summary>A world vector in local space (rotation and scale, no position).</summary>
    [LuaMember] public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>The local x axis in world space, unit length.</summary>
    [LuaMember] public Vector3 Right => TransformDirection(Vector3.UnitX);
    /// <summary>The local y axis in world space, unit length.</summary>
    [LuaMember] public Vector3 Up => TransformDirection(Vector3.UnitY);
    /// <summary>The local z axis in world space, unit length (the way a camera looks).</summary>
    [LuaMember] public Vector3 Forward => TransformDirection(Vector3.UnitZ);

    /// <summary>Moves the object by this world offset.</summary>
    [LuaMember] public void Translate(Vector3 delta) => Position += delta;

    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition; localRotation = other.localRotation; localScale = other.localScale;
    }

    /// <summary>Takes the place of a plain transform being replaced by a richer kind.</summary>
    internal virtual void TakeOver(Transform old)
    {
        CopyPoseFrom(old);
        parent = old.parent;
        if (parent is not null) parent.Children[parent.Children.IndexOf(old)] = this;
        foreach (var c in old.Children) { c.parent = this; Children.Add(c); }
        old.Children.Clear();
        old.parent = null;
    }
}
