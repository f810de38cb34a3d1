using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A loaded scene: a name, its build index (-1 when not in the list) and its root objects.</summary>
[LuaBind]
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, bool kept = false)
    {
        Name = name; BuildIndex = buildIndex; IsKeptScene = kept;
    }

    [LuaMember] public string Name { get; }
    [LuaMember] public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The holder of objects kept across loads; never unloaded.</summary>
    [LuaMember] public bool IsKeptScene { get; }

    /// <summary>The live root objects, without those flagged <see cref="ObjectFlags.Hidden"/>.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots.Where(Listed).ToList();
    [LuaMember] public int RootCount => roots.Count(Listed);

    static bool Listed(SceneObject o) => !o.Destroyed && (o.Flags & ObjectFlags.Hidden) == 0;

    internal void AddRoot(SceneObject o)
    {
        o.OwnerScene = this;
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal List<SceneObject> TakeRoots() { var r = roots.ToList(); return r; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
