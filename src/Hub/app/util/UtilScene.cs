using VexaEngine.Lua;
using System.Reflection;
using VexaEngine;

// Scene helpers and event clearing.
public static partial class Util
{
    /// <summary>The descendant at the transform path <paramref name="name"/> under the object, or null.</summary>
    [LuaMember]
    public static SceneObject? Child(SceneObject? obj, string name) => obj is null ? null : Child(obj.Transform, name);

    /// <summary>The object at the transform path name (parts split by "/") under the transform, or nil; a nil transform answers nil.</summary>
    [LuaMember]
    public static SceneObject? Child(Transform? transform, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (transform is null) return null;
        return transform.Find(name)?.SceneObject;
    }

    /// <summary>The object at the transform path <paramref name="name"/> under the object's parent, or null.</summary>
    [LuaMember]
    public static SceneObject? Peer(SceneObject? obj, string name) => obj is null ? null : Peer(obj.Transform, name);

    /// <summary>The object at the transform path name under the transform's parent, or nil.</summary>
    [LuaMember]
    public static SceneObject? Peer(Transform? transform, string name) => Child(transform?.Parent, name);

    /// <summary>Switches a behaviour or a renderer on or off.</summary>
    [LuaMember]
    public static void Enable(Component component, bool enable)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Enabled = enable;
    }

    /// <summary>Destroys every child object, last child first.</summary>
    [LuaMember]
    public static void ClearChild(Transform? transform)
    {
        if (transform is null) return;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(transform.GetChild(i).SceneObject);
    }

    const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Removes every handler of the named event of <paramref name="obj"/>; a missing object or event does nothing.</summary>
    [LuaMember]
    public static void ClearEvents(object? obj, string eventName)
    {
        if (obj is null || string.IsNullOrEmpty(eventName)) return;
        for (var type = obj.GetType(); type != null; type = type.BaseType)
        {
            var ev = type.GetEvent(eventName, InstanceMembers | BindingFlags.DeclaredOnly);
            if (ev != null && ClearEventField(obj, type, ev)) return;
        }
    }

    /// <summary>Removes every handler of every event of <paramref name="obj"/>.</summary>
    [LuaMember]
    public static void ClearAllEvents(object? obj)
    {
        if (obj is null) return;
        for (var type = obj.GetType(); type != null; type = type.BaseType)
            foreach (var ev in type.GetEvents(InstanceMembers | BindingFlags.DeclaredOnly))
                ClearEventField(obj, type, ev);
    }

    /// <summary>Field-like events keep their handlers in a private delegate field of the event's name.</summary>
    static bool ClearEventField(object obj, Type declaring, EventInfo ev)
    {
        var field = declaring.GetField(ev.Name, InstanceMembers | BindingFlags.DeclaredOnly);
        if (field == null || !typeof(Delegate).IsAssignableFrom(field.FieldType)) return false;
        field.SetValue(obj, null);
        return true;
    }
}
