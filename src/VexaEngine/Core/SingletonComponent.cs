namespace VexaEngine;

/// <summary>
/// A component with one instance per run: <see cref="Instance"/> finds it or creates it on a
/// persistent object named "[T]"; a second instance destroys its own object.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (instance is not null && !instance.Destroyed && ReferenceEquals(instance.SceneObject.Host, EngineHost.Current)) return instance;
            instance = null;
            var o = new SceneObject("[" + typeof(T).Name + "]");
            o.KeepAcrossLoads = true;
            return o.AddComponent<T>(); // OnCreated claims the slot
        }
    }

    /// <summary>True while a live instance exists; never creates one.</summary>
    public static bool IsInited => instance is not null && !instance.Destroyed && ReferenceEquals(instance.SceneObject.Host, EngineHost.Current);

    protected internal override void OnCreated()
    {
        if (IsInited && !ReferenceEquals(instance, this))
        {
            Log.Warning($"a second {typeof(T).Name} on '{Name}' destroys its own object");
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        OnInit();
    }

    /// <summary>Runs once for the instance that holds the slot.</summary>
    protected virtual void OnInit() { }

    protected internal override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
