/*
 * Keeps destroyed objects listed until Compact sweeps them, which it does only after a MarkRemoved
 * call.
 */
namespace VexaEngine;

/// <summary>Every live scene object, in creation order.</summary>
internal sealed class World
{
    readonly List<SceneObject> objects = new();
    bool holes;

    public IReadOnlyList<SceneObject> Objects => objects;

    public void Add(SceneObject o)
    {
        objects.Add(o);
        o.Host.SceneList.AdoptNew(o);
    }

    public void MarkRemoved() => holes = true;

    public void Compact()
    {
        if (!holes) return;
        // One pass; survivors keep their creation order.
        objects.RemoveAll(o => o.Destroyed);
        holes = false;
    }

    /// <summary>
    /// Counted by scan, as destroyed objects may await Compact.
    /// </summary>
    public int LiveCount { get { int n = 0; foreach (var o in objects) if (!o.Destroyed) n++; return n; } }
}
