using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>The scene list and scene loading of the running host.</summary>
[LuaBind]
public static class Scenes
{
    static SceneList List => (EngineHost.Current ?? throw new InvalidOperationException("no engine host is running")).SceneList;

    /// <summary>Adds a scene to the list; its build index is its position. The builder creates its objects.</summary>
    public static int Register(string name, Action<Scene>? build = null) => List.Register(name, build);

    /// <summary>How many scenes the scene list holds.</summary>
    [LuaMember] public static int Count => List.Registered.Count;
    /// <summary>The name of the scene at this build index; an error outside 0 to `Count` - 1.</summary>
    [LuaMember] public static string NameOf(int buildIndex) => List.Registered[buildIndex].name;
    /// <summary>The build index of the scene with this name, or -1 when the list has none.</summary>
    [LuaMember] public static int BuildIndexOf(string name) => List.IndexOf(name);

    /// <summary>Loads at the end of this frame. An unknown name logs an error and returns false.</summary>
    [LuaMember] public static bool Load(string name, LoadMode mode = LoadMode.Single)
    {
        var i = List.IndexOf(name ?? "");
        if (i < 0)
        {
            Log.Error($"scene \"{name}\" is not in the scene list");
            return false;
        }
        return List.Queue(i, mode);
    }

    /// <summary>Loads the scene at this build index at the end of this frame; an index outside the list logs an error and returns false.</summary>
    [LuaMember] public static bool Load(int buildIndex, LoadMode mode = LoadMode.Single) => List.Queue(buildIndex, mode);

    /// <summary>Unloads the loaded scene of this name now: its objects are destroyed and `SceneUnloaded` is raised. A name that is not loaded logs an error and returns false; the scene of kept objects is never unloaded.</summary>
    [LuaMember] public static bool Unload(string name)
    {
        var s = List.Loaded.FirstOrDefault(x => x.Name == name);
        if (s is null) { Log.Error($"scene \"{name}\" is not loaded"); return false; }
        List.UnloadNow(s);
        return true;
    }

    /// <summary>The scene that new objects join.</summary>
    [LuaMember] public static Scene ActiveScene => List.Active;
    public static void SetActiveScene(Scene s) => List.SetActive(s);
    public static IReadOnlyList<Scene> LoadedScenes => List.Loaded;
    public static Scene? GetLoaded(string name) => List.Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Raised after a scene's objects exist, with the mode it was loaded in.</summary>
    [LuaMember] public static event Action<Scene, LoadMode> SceneLoaded
    {
        add => List.SceneLoaded += value;
        remove => List.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects are gone, with the scene.</summary>
    [LuaMember] public static event Action<Scene> SceneUnloaded
    {
        add => List.Unloaded += value;
        remove => List.Unloaded -= value;
    }
}
