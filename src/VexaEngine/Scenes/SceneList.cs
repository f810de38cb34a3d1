/*
 * Keeps the registered scene builders, the loaded scenes and a queue of loads to run later. Queue
 * checks an index and stores it, ApplyQueuedLoads drains the queue through LoadNow, and LoadNow
 * runs the builder while AdoptNew routes new objects into the scene being built. The kept scene
 * stays out of the loaded list, so a Single load does not unload its objects.
 */
namespace VexaEngine;

/// <summary>The host's registered scenes, the loaded ones, and the pending loads.</summary>
internal sealed class SceneList
{
    readonly EngineHost host;
    internal readonly List<(string name, Action<Scene>? build)> Registered = new();
    readonly List<Scene> loaded = new();
    readonly Queue<(int index, LoadMode mode)> queued = new();
    readonly Scene kept;
    Scene active;
    /// <summary>
    /// Set while a builder runs; AdoptNew prefers it to the active scene, so an additive scene gets
    /// its own objects.
    /// </summary>
    Scene? building;

    public SceneList(EngineHost host)
    {
        this.host = host;
        kept = new Scene("KeptAcrossLoads", -1, kept: true);
        active = new Scene("Untitled", -1);
        loaded.Add(active);
    }

    public Scene Active => active;
    public IReadOnlyList<Scene> Loaded => loaded;
    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? Unloaded;


    public int Register(string name, Action<Scene>? build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"a scene named \"{name}\" is already in the list", nameof(name));
        Registered.Add((name, build));
        return Registered.Count - 1;
    }

    public int IndexOf(string name) => Registered.FindIndex(r => r.name == name);

    public void AdoptNew(SceneObject o) => (building ?? active).AddRoot(o);

    public void MoveToKept(SceneObject root)
    {
        if (root.OwnerScene == kept) return;
        root.OwnerScene?.RemoveRoot(root);
        kept.AddRoot(root);
    }

    public void MoveToActive(SceneObject root)
    {
        root.OwnerScene?.RemoveRoot(root);
        active.AddRoot(root);
    }

    public bool Queue(int index, LoadMode mode)
    {
        if (index < 0 || index >= Registered.Count)
        {
            Log.Error($"scene {index} is not in the scene list ({Registered.Count} scenes)");
            return false;
        }
        queued.Enqueue((index, mode));
        return true;
    }

    public void ApplyQueuedLoads()
    {
        // Count is read again on each pass, so a load queued by a builder or listener is applied
        // in this same call.
        while (queued.Count > 0)
        {
            var (index, mode) = queued.Dequeue();
            LoadNow(index, mode);
        }
    }

    public Scene LoadNow(int index, LoadMode mode)
    {
        var (name, build) = Registered[index];
        if (mode == LoadMode.Single)
        {
            // Iterates over a copy because UnloadNow removes from the list.
            foreach (var s in loaded.ToArray()) UnloadNow(s);
        }
        var scene = new Scene(name, index);
        loaded.Add(scene);
        if (mode == LoadMode.Single) active = scene;
        // Saved and restored so that a builder which itself causes a LoadNow gets its own scene
        // back afterwards. If a builder throws, the error is logged and its scene stays loaded
        // with what it had made.
        var previous = building;
        building = scene;
        try { build?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene \"{name}\""); }
        finally { building = previous; }
        Notify.Each(SceneLoaded, $"scene \"{name}\" loaded listener", h => h(scene, mode));
        return scene;
    }

    public void UnloadNow(Scene s)
    {
        if (s.IsKeptScene || !s.IsLoaded) return;
        foreach (var r in s.TakeRoots()) SceneObject.DestroyNow(r);
        s.IsLoaded = false;
        loaded.Remove(s);
        host.World.Compact();
        Notify.Each(Unloaded, $"scene \"{s.Name}\" unloaded listener", h => h(s));
        // With A and B loaded and A active, unloading A makes B active. Unloading the last scene
        // adds an empty one, so there is still a scene for new objects to join.
        if (ReferenceEquals(active, s))
            active = loaded.Count > 0 ? loaded[0] : AddEmpty();
    }

    Scene AddEmpty()
    {
        var s = new Scene("Untitled", -1);
        loaded.Add(s);
        return s;
    }

    public void SetActive(Scene s)
    {
        if (!s.IsLoaded || s.IsKeptScene) throw new ArgumentException($"scene \"{s.Name}\" is not loaded", nameof(s));
        active = s;
    }

    public Scene Kept => kept;
}
