using System.Collections;

namespace VexaEngine;

/// <summary>
/// A read-only view of an object's components, in order. <c>foreach</c> over it uses the list's own
/// enumerator, so walking components every frame (layout, drawing) allocates nothing.
/// </summary>
public readonly struct ComponentView : IReadOnlyList<Component>
{
    readonly List<Component> list;

    internal ComponentView(List<Component> list) => this.list = list;

    public int Count => list.Count;
    public Component this[int index] => list[index];
    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
