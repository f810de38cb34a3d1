using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A named node of the scene: a transform (or UI rectangle) and an ordered list of components.
/// A destroyed object compares equal to null.
/// </summary>
[LuaBind]
public sealed class SceneObject : ILuaDestroyable
{
    internal readonly EngineHost Host;
    internal readonly List<Component> ComponentList = new();
    bool activeSelf = true;
    int layer;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal Scene? OwnerScene;
    internal Scene? RootOf;       // the scene whose root list holds this object, at RootSlot
    internal int RootSlot = -1;

    /// <summary>The object's name; `Find` looks objects up by it.</summary>
    [LuaMember] public string Name { get; set; }
    /// <summary>A free label for scripts; "Untagged" by default, and clones keep it.</summary>
    [LuaMember] public string Tag { get; set; } = "Untagged";
    /// <summary>The object's transform (a `UIRect` on UI objects).</summary>
    [LuaMember] public Transform Transform { get; private set; }
    /// <summary>True once the object has been destroyed.</summary>
    [LuaMember] public bool IsDestroyed => Destroyed;
    /// <summary>Unique among the objects, components and assets of the process.</summary>
    [LuaMember] public int InstanceId { get; } = InstanceIds.Next();
    /// <summary>Marks for objects the engine makes for itself; clones keep them.</summary>
    [LuaMember] public ObjectFlags Flags { get; set; }

    /// <summary>A new active object with a plain transform, at the origin, as a root of the active scene; the name defaults to "SceneObject".</summary>
    [LuaMember]
    public SceneObject(string name = "SceneObject") : this(name, typeof(Transform)) { }

    /// <summary>Creates an object whose transform is of the given kind (a UI rectangle, for example).</summary>
    public SceneObject(string name, Type transformType)
    {
        if (!typeof(Transform).IsAssignableFrom(transformType))
            throw new ArgumentException($"{transformType.Name} is not a transform kind", nameof(transformType));
        Host = EngineHost.Current ?? throw new InvalidOperationException("no engine host is running");
        Name = name ?? "SceneObject";
        Transform = transformType == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Host.World.Add(this);
        Host.Lifecycle.Refresh(Transform);
    }

    /// <summary>0 to 31 (an error otherwise); physics layer masks and a camera's culling mask select objects by it.</summary>
    [LuaMember] public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    /// <summary>The object's own active flag, whatever its parents'.</summary>
    [LuaMember] public bool ActiveSelf => activeSelf;

    /// <summary>Whether the object and all its parents are active (false once destroyed).</summary>
    [LuaMember] public bool ActiveInHierarchy
    {
        get
        {
            if (Destroyed) return false;
            for (var t = Transform; t is not null; t = t.ParentOrNull)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Turns the object on or off; its components and its children's hear enabled or disabled. No effect on a destroyed object.</summary>
    [LuaMember]
    public void SetActive(bool value)
    {
        if (Destroyed || activeSelf == value) return;
        activeSelf = value;
        Host.Lifecycle.RefreshTree(Transform);
    }

    /// <summary>Survives single-mode scene loads.</summary>
    [LuaMember] public bool KeepAcrossLoads
    {
        get => OwnerScene != null && OwnerScene.IsKeptScene;
        set
        {
            var root = Transform.Root.SceneObject;
            if (value) Host.SceneList.MoveToKept(root);
            else if (root.KeepAcrossLoads) Host.SceneList.MoveToActive(root);
        }
    }

    /// <summary>The scene its root belongs to.</summary>
    [LuaMember] public Scene? Scene => Transform.Root.SceneObject.OwnerScene;

    public ComponentView Components => new(ComponentList);

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Destroyed) throw new InvalidOperationException($"cannot add {type.Name}: object '{Name}' is destroyed");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        ComponentList.Add(c);
        Host.Lifecycle.Refresh(c);
        return c;
    }

    // A UI rectangle replaces the plain transform in place: same parent, children, sibling slot and pose.
    Component ReplaceTransform(Type type)
    {
        if (Transform.GetType() == type) return Transform;
        if (Transform.GetType() != typeof(Transform))
            throw new InvalidOperationException($"'{Name}' already has a {Transform.GetType().Name}");
        var old = Transform;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.Attach(this);
        t.TakeOver(old);
        Transform = t;
        ComponentList[0] = t;
        old.Destroyed = true;
        Host.Lifecycle.Refresh(t);
        return t;
    }

    /// <summary>Adds a component named by its type ("VexaEngine.Image", or "Image" when only one component type has that name).</summary>
    [LuaMember]
    public Component AddComponent(string typeName) => AddComponent(ComponentTypes.Resolve(typeName));

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>The first live component whose type, or a base type of it, has this full or short name.</summary>
    [LuaMember]
    public Component? GetComponent(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        foreach (var c in ComponentList)
            if (!c.Destroyed && ComponentTypes.IsNamed(c.GetType(), typeName)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (!c.Destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Transform.DepthFirst())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Transform.DepthFirst())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
                if (!c.Destroyed && c is T t) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.ParentOrNull)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the public method of that name on every component of this object that has one taking
    /// no argument or one argument that fits. No receiver is not an error.
    /// </summary>
    [LuaMember] public void SendNamedMessage(string method, object? arg = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (Destroyed)
        {
            Log.Warning($"message \"{method}\" sent to destroyed object '{Name}' was dropped");
            return;
        }
        NamedMessages.Deliver(this, method, arg);
    }

    /// <summary>Whether some live component of this object has a public method of this name that a message can reach.</summary>
    public bool HasMessageReceiver(string method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return !Destroyed && NamedMessages.HasReceiver(this, method);
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    [LuaMember] public void BroadcastNamedMessage(string method, object? arg = null)
    {
        if (Destroyed) { SendNamedMessage(method, arg); return; }
        foreach (var o in Transform.DepthFirst().ToList())
            if (!o.Destroyed) NamedMessages.Deliver(o, method, arg);
    }

    /// <summary>The first live object with this name, or a path "a/b/c" from a root.</summary>
    [LuaMember]
    public static SceneObject? Find(string name)
    {
        var host = EngineHost.Current;
        if (host == null || string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            var first = trimmed.Split('/', 2);
            foreach (var o in host.World.Objects)
            {
                if (o.Destroyed || o.Transform.ParentOrNull is not null || o.Name != first[0] || !o.ActiveInHierarchy) continue;
                var t = first.Length == 1 ? o.Transform : o.Transform.Find(first[1]);
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in host.World.Objects)
            if (!o.Destroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every live component of type T on active objects.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        var host = EngineHost.Current;
        if (host == null) return list;
        foreach (var o in host.World.Objects)
        {
            if (o.Destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
                if (!c.Destroyed && c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>Destroys the object (and its children) at the end of the frame, or after a delay in scaled seconds.</summary>
    [LuaMember] public static void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj is null || obj.Destroyed) return;
        obj.Host.Destruction.Queue(obj, delay);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    [LuaMember] public static void Destroy(Component? component, float delay = 0)
    {
        if (component is null || component.Destroyed) return;
        if (component is Transform)
        {
            Log.Error($"the transform of '{component.Name}' cannot be destroyed; destroy the object instead");
            return;
        }
        component.SceneObject.Host.Destruction.Queue(component, delay);
    }

    /// <summary>Destroys at once, skipping the end-of-frame wait (scene unloads, pools).</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj is null || obj.Destroyed) return;
        obj.Host.Destruction.DestroyObjectNow(obj);
    }

    /// <summary>A copy of the object and its children with every component and field value; references inside the copy point at the copy. Put under parent (local pose kept) or made a root; keepWorld keeps the original's world position and rotation. Cloning a destroyed object is an error.</summary>
    [LuaMember] public static SceneObject Clone(SceneObject original, Transform? parent = null, bool keepWorld = false)
        => Cloner.Clone(original, parent, keepWorld);

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aNull = a is null || a.Destroyed, bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && Destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => Name;
}
