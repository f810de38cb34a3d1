namespace VexaEngine;

/// <summary>
/// The objects of a subtree gathered into a reused list, parents before children in sibling order,
/// so that walks which run callbacks (activation, destruction) see the tree as it was when they began
/// without allocating per object. Main thread only; nested walks take their own lists.
/// </summary>
internal static class TreeWalk
{
    static readonly Stack<List<SceneObject>> spareLists = new();
    static readonly Stack<Stack<Transform>> spareStacks = new();

    /// <summary>The subtree of root; give the list back with <see cref="Return"/>.</summary>
    public static List<SceneObject> Rent(Transform root)
    {
        var list = spareLists.Count > 0 ? spareLists.Pop() : new List<SceneObject>();
        if (root.Children.Count == 0) { list.Add(root.SceneObject); return list; }
        var stack = spareStacks.Count > 0 ? spareStacks.Pop() : new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            list.Add(t.SceneObject);
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
        spareStacks.Push(stack);
        return list;
    }

    public static void Return(List<SceneObject> list)
    {
        // A list that once held a huge tree is dropped rather than kept forever.
        if (list.Capacity > 1 << 16) return;
        list.Clear();
        spareLists.Push(list);
    }
}
