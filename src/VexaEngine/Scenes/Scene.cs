using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A loaded scene: a name, its build index (-1 when not in the list) and its root objects.</summary>
[LuaBind]
public sealed class Scene
{
    // Root objects in order. Removal clears the slot the object remembers; holes close in one pass when
    // they make up half the list or when an index is asked for, so adding and removing take constant time.
    readonly List<SceneObject?> roots = new();
    int holes;

    internal Scene(string name, int buildIndex, bool kept = false)
    {
        Name = name; BuildIndex = buildIndex; IsKeptScene = kept;
    }

    /// <summary>The scene's name in the scene list.</summary>
    [LuaMember] public string Name { get; }
    /// <summary>Its place in the scene list; -1 for a scene that is not in it.</summary>
    [LuaMember] public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The holder of objects kept across loads; never unloaded.</summary>
    [LuaMember] public bool IsKeptScene { get; }

    /// <summary>The live root objects, without those flagged <see cref="ObjectFlags.Hidden"/>.</summary>
    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            var list = new List<SceneObject>(roots.Count - holes);
            foreach (var r in roots) if (Listed(r)) list.Add(r!);
            return list;
        }
    }

    /// <summary>How many live root objects it has, not counting hidden ones.</summary>
    [LuaMember] public int RootCount { get { int n = 0; foreach (var r in roots) if (Listed(r)) n++; return n; } }

    static bool Listed(SceneObject? o) => o is not null && !o.Destroyed && (o.Flags & ObjectFlags.Hidden) == 0;

    internal void AddRoot(SceneObject o)
    {
        o.OwnerScene = this;
        if (ReferenceEquals(o.RootOf, this)) return;
        o.RootOf?.RemoveRoot(o);
        o.RootOf = this;
        o.RootSlot = roots.Count;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!ReferenceEquals(o.RootOf, this)) return;
        roots[o.RootSlot] = null;
        o.RootOf = null;
        o.RootSlot = -1;
        holes++;
        if (holes * 2 > roots.Count) Compact();
    }

    internal int RootIndex(SceneObject o)
    {
        if (!ReferenceEquals(o.RootOf, this)) return -1;
        Compact();
        return o.RootSlot;
    }

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!ReferenceEquals(o.RootOf, this)) return;
        Compact();
        roots.RemoveAt(o.RootSlot);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        Renumber();
    }

    internal List<SceneObject> TakeRoots()
    {
        var list = new List<SceneObject>(roots.Count - holes);
        foreach (var r in roots) if (r is not null) list.Add(r);
        return list;
    }

    void Compact()
    {
        if (holes == 0) return;
        roots.RemoveAll(r => r is null);
        holes = 0;
        Renumber();
    }

    void Renumber()
    {
        for (int i = 0; i < roots.Count; i++) roots[i]!.RootSlot = i;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
