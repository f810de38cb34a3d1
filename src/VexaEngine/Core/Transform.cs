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

    [LuaMember] public Transform? Parent
    {
        get => parent;
        set => SetParent(value);
    }

    [LuaMember] public int ChildCount => Children.Count;
    [LuaMember] public Transform GetChild(int index) => index >= 0 && index < Children.Count
        ? Children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {Children.Count} children");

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

    [LuaMember] public int SiblingIndex
    {
        get => parent is null ? Root.SceneObject.OwnerScene?.RootIndex(SceneObject) ?? 0 : parent.Children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    [LuaMember] public void SetSiblingIndex(int index)
    {
        if (parent is null) { Root.SceneObject.OwnerScene?.MoveRoot(SceneObject, index); return; }
        var list = parent.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        NotifySiblingsChanged();
    }

    [LuaMember] public void SetAsFirstSibling() => SetSiblingIndex(0);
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

    [LuaMember] public Vector3 LocalPosition { get => localPosition; set { localPosition = value; NotifyChanged(); } }
    [LuaMember] public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); NotifyChanged(); } }
    [LuaMember] public Vector3 LocalScale { get => localScale; set { localScale = value; NotifyChanged(); } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    [LuaMember] public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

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

    [LuaMember] public Vector3 LocalEulerAngles { get => Angles.ToEuler(localRotation); set => LocalRotation = Angles.FromEuler(value); }
    [LuaMember] public Vector3 EulerAngles { get => Angles.ToEuler(Rotation); set => Rotation = Angles.FromEuler(value); }

    [LuaMember] public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    [LuaMember] public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    [LuaMember] public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    [LuaMember] public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    [LuaMember] public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    [LuaMember] public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    [LuaMember] public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    [LuaMember] public Vector3 Right => TransformDirection(Vector3.UnitX);
    [LuaMember] public Vector3 Up => TransformDirection(Vector3.UnitY);
    [LuaMember] public Vector3 Forward => TransformDirection(Vector3.UnitZ);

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
