using System.Collections;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Behaviour attached to a scene object. A destroyed component compares equal to null, so
/// "the component is gone" reads <c>c == null</c>.
/// </summary>
[LuaBind]
public abstract class Component : VexaEngine.Lua.ILuaDestroyable
{
    SceneObject? owner;
    bool enabled = true;

    internal bool Created;        // OnCreated has run
    internal bool IsEnabledNow;   // OnEnabled ran and OnDisabled has not since
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal CallbackHooks Hooks;
    internal NamedMessages.TypeTable? Messages;
    internal int RunningTasks;    // frame tasks owned by this component that have not ended
    internal CallbackSlots Slots = CallbackSlots.None; // its places in the frame, late and fixed callback lists

    /// <summary>The object this component is attached to; an error once it has been removed from it.</summary>
    [LuaMember] public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    /// <summary>The object's transform (a `UIRect` on UI objects).</summary>
    [LuaMember] public Transform Transform => SceneObject.Transform;
    /// <summary>The object's name ("" when detached).</summary>
    [LuaMember] public string Name => owner?.Name ?? "";
    /// <summary>True once the component has been destroyed.</summary>
    [LuaMember] public bool IsDestroyed => Destroyed;
    /// <summary>Unique among the objects, components and assets of the process.</summary>
    [LuaMember] public int InstanceId { get; } = InstanceIds.Next();
    /// <summary>Marks for objects the engine makes for itself; clones keep them.</summary>
    [LuaMember] public ObjectFlags Flags { get; set; }

    internal void Attach(SceneObject o) => owner = o;
    internal SceneObject? OwnerOrNull => owner;

    /// <summary>A disabled component gets no frame calls; it still receives named messages.</summary>
    [LuaMember] public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Destroyed && owner != null) owner.Host.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, attached to an object that is active in the hierarchy, and not destroyed.</summary>
    [LuaMember] public bool IsActiveAndEnabled => !Destroyed && enabled && owner != null && owner.ActiveInHierarchy;

    // Lifecycle, in the order the frame calls them (see FrameLoop).
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }

    /// <summary>Starts a frame task owned by this component; its first step runs before this returns.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || owner == null || owner.IsDestroyed)
        {
            Log.Error($"cannot start a task on destroyed component {GetType().Name} of '{Name}'");
            return FrameTask.Finished(routine);
        }
        if (!owner.ActiveInHierarchy)
        {
            Log.Error($"cannot start a task on {GetType().Name}: object '{Name}' is inactive");
            return FrameTask.Finished(routine);
        }
        return owner.Host.Tasks.Start(this, routine);
    }

    public void StopTask(FrameTask? task)
    {
        if (task is null || owner == null) return;
        owner.Host.Tasks.Stop(task);
    }

    public void StopAllTasks()
    {
        if (owner != null) owner.Host.Tasks.StopOwnedBy(this);
    }

    public T AddComponent<T>() where T : Component => SceneObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>The first live component of this object whose type, or a base of it, has this full or short name; nil when none.</summary>
    [LuaMember] public Component? GetComponent(string typeName) => SceneObject.GetComponent(typeName);
    /// <summary>Calls the public method of that name, with the optional argument, on every component of this object that has one; no receiver is not an error.</summary>
    [LuaMember] public void SendNamedMessage(string method, object? arg = null) => SceneObject.SendNamedMessage(method, arg);

    public static bool operator ==(Component? a, Component? b)
    {
        bool aNull = a is null || a.Destroyed, bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && Destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{Name} ({GetType().Name})";
}
