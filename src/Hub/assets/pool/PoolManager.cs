using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Keeps inactive copies of templates, parked under this object, so short-lived objects are
/// shown and hidden instead of created and destroyed. Pools are keyed by name.
/// </summary>
[LuaBind]
public class PoolManager : Component
{
    /// <summary>The pool manager created last; never made on demand.</summary>
    [LuaMember]
    public static PoolManager? Instance { get; set; }

    Dictionary<string, List<Transform>>? _pool = new();

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        _pool?.Clear();
        _pool = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    Dictionary<string, List<Transform>> Pool => _pool ?? throw new InvalidOperationException("the pool manager is destroyed");

    /// <summary>Parked objects of a key, oldest first.</summary>
    public int Count(string key) => Pool.TryGetValue(key, out var list) ? list.Count : 0;

    /// <summary>Parks size inactive copies of the template in the pool of its name; a pool already holding that many is left as it is (one holding fewer gets size more).</summary>
    [LuaMember]
    public void Init(SceneObject template, int size) => Fill(Key(template), template, size);

    /// <summary>Takes the oldest parked copy from the pool of the template's name, activates it and answers its transform (still under the manager); an empty pool first gets 5 new copies.</summary>
    [LuaMember]
    public Transform Get(SceneObject template) => Take(Key(template), template);

    /// <summary>Parks the object in the pool of this name: moved under the manager (world pose kept), deactivated and renamed to the name.</summary>
    [LuaMember]
    public void BackToPool(string name, Transform obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetParent(Transform, keepWorld: true);
        obj.SceneObject.SetActive(false);
        obj.SceneObject.Name = name;
        if (!Pool.TryGetValue(name, out var list)) Pool[name] = list = new List<Transform>();
        if (!list.Contains(obj)) list.Add(obj);
    }

    // Typed forms, keyed by the component type's name.
    public void Init<T>(T template, int size) where T : Component => Fill(TypeKey<T>(), template.SceneObject, size);

    public T Get<T>(T template) where T : Component
        => Take(TypeKey<T>(), template.SceneObject).SceneObject.GetComponent<T>()
           ?? throw new InvalidOperationException($"a pooled copy under \"{TypeKey<T>()}\" has no {typeof(T).Name}");

    public void BackToPool<T>(T component) where T : Component => BackToPool(TypeKey<T>(), component.Transform);

    static string Key(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Name;
    }

    static string TypeKey<T>() => typeof(T).FullName ?? typeof(T).Name;

    void Fill(string key, SceneObject template, int size)
    {
        if (!Pool.TryGetValue(key, out var list)) Pool[key] = list = new List<Transform>();
        else if (list.Count >= size) return;
        for (int i = 0; i < size; i++)
        {
            var copy = SceneObject.Clone(template);
            copy.SetActive(false);
            copy.Name = key;
            copy.Transform.SetParent(Transform, keepWorld: true);
            list.Add(copy.Transform);
        }
    }

    Transform Take(string key, SceneObject template)
    {
        if (!Pool.TryGetValue(key, out var list) || list.Count == 0)
        {
            Fill(key, template, 5);
            list = Pool[key];
        }
        // Parked objects destroyed by someone else are skipped, not handed out.
        while (list.Count > 0 && list[0].IsDestroyed) list.RemoveAt(0);
        if (list.Count == 0) { Fill(key, template, 5); list = Pool[key]; }
        var t = list[0];
        list.RemoveAt(0);
        t.SceneObject.SetActive(true);
        return t;
    }
}
