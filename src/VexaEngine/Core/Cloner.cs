/*
 * Builds a clone in two passes over one list of object pairs. The first creates the objects and
 * components and maps each original to its copy; the second copies field values and looks
 * references up in that map, so the map has to be complete before it starts. Parenting, placement
 * and activation of the new root come last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace VexaEngine;

/// <summary>
/// Copies a scene object tree with its components and their fields. References to objects and
/// components inside the copied tree point at their copies; references outside stay as they are.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, bool keepWorld)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed) throw new ArgumentException($"cannot clone destroyed object '{original.Name}'", nameof(original));
        // Compares keys by identity, because Component's own Equals treats all destroyed
        // components as equal.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneObject from, SceneObject to)>();

        // Pass 1: the object tree and empty components.
        SceneObject CopyTree(SceneObject src, Transform? into)
        {
            var dst = new SceneObject(src.Name, src.Transform.GetType());
            // The root stays inactive while it is filled, so no callback sees half a copy.
            dst.SetActive(into is null ? false : src.ActiveSelf);
            dst.Layer = src.Layer;
            dst.Tag = src.Tag;
            dst.Flags = src.Flags;
            map[src] = dst;
            map[src.Transform] = dst.Transform;
            if (into is not null) dst.Transform.SetParent(into, false);
            dst.Transform.CopyPoseFrom(src.Transform);
            pairs.Add((src, dst));
            // A destroyed child is left out with its whole subtree; references to it then count as
            // outside ones.
            foreach (var child in src.Transform.Children.ToArray())
                if (!child.Destroyed) CopyTree(child.SceneObject, dst.Transform);
            return dst;
        }

        var root = CopyTree(original, null);
        foreach (var (src, dst) in pairs)
            foreach (var c in src.ComponentList)
            {
                if (c is Transform || c.Destroyed) continue;
                // Runs the parameterless constructor, which may be private. Fields that FieldsOf
                // leaves out keep the values set here.
                var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
                copy.Flags = c.Flags;
                copy.Attach(dst);
                dst.ComponentList.Add(copy);
                map[c] = copy;
            }

        // Pass 2: field values, remapped through the map.
        outside = new List<string>();
        foreach (var (src, dst) in pairs)
        {
            // Copies only fields declared by subclasses of Transform; the pose was already copied
            // in the first pass.
            CopyFields(src.Transform, dst.Transform, map);
            for (int i = 0; i < src.ComponentList.Count; i++)
            {
                var c = src.ComponentList[i];
                if (c is Transform || c.Destroyed) continue;
                var copy = (Component)map[c];
                // The flag behind Enabled is declared in Component itself, where FieldsOf stops,
                // so it is carried over here.
                copy.Enabled = c.Enabled;
                CopyFields(c, copy, map);
            }
        }

        // The count includes repeats while the names do not: two fields pointing at one outside
        // object Lamp give 2 references and one name.
        if (outside.Count > 0)
            Log.Info($"clone of '{original.Name}' keeps {outside.Count} reference(s) to objects outside it: {string.Join(", ", outside.Distinct().Select(n => "'" + n + "'"))}");
        outside = null;
        if (parent is not null) root.Transform.SetParent(parent, false);
        // Set after parenting, so that the new parent's placement is already in effect.
        if (keepWorld) { root.Transform.Position = original.Transform.Position; root.Transform.Rotation = original.Transform.Rotation; }
        // Created and enabled calls run now, on the finished copy.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, Remap(v, f.FieldType, map));
        }
    }

    // Names of outside objects the copy keeps pointing at, for the clone's log line.
    [ThreadStatic] static List<string>? outside;

    /// <summary>
    /// Chooses by the runtime type of the value and recurses into array and list elements. With A
    /// inside the tree and B outside, the array [A, B, null] becomes a new array [copy of A, B,
    /// null].
    /// </summary>
    static object? Remap(object? v, Type declared, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Component:
                if (map.TryGetValue(v, out var m)) return m;
                outside?.Add(v is SceneObject o ? o.Name : ((Component)v).Name);
                return v;
            case Delegate: return null; // handlers belong to the original's listeners
            case Array arr when arr.Rank == 1:
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map), i);
                return copy;
            // Matches List itself, not classes derived from it; those fall to the default case and
            // are shared, as are dictionaries and multidimensional arrays.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var lt = v.GetType().GetGenericArguments()[0];
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(Remap(item, lt, map));
                return nl;
            default: return v; // value types copy; other references are shared, as plain data
        }
    }

    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        var stop = typeof(Transform).IsAssignableFrom(type) ? typeof(Transform) : typeof(Component);
        // Goes up one class at a time because GetFields on a derived type does not return the
        // private fields of its bases.
        for (var x = type; x != null && x != stop && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute)) && f.FieldType != typeof(FrameTask))
                    list.Add(f);
        return list.ToArray();
    });
}
