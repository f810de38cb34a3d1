using System.Numerics;

namespace VexaEngine;

/// <summary>
/// What a clip's curves can drive, by property name. Transform properties are built in; areas
/// add their own (UI rectangles, graphics) with <see cref="Register"/>.
/// </summary>
public static class AnimationProperties
{
    static readonly Dictionary<string, Func<SceneObject, Action<float>?>> Binders = new();

    static AnimationProperties()
    {
        Axis("localPosition", t => t.LocalPosition, (t, v) => t.LocalPosition = v);
        Axis("localScale", t => t.LocalScale, (t, v) => t.LocalScale = v);
        Axis("localEulerAngles", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v);
        // Root motion is read by the animator as a change per frame, never set directly.
        foreach (var a in new[] { "x", "y", "z" }) Register("rootMotion." + a, _ => _ => { });
    }

    static void Axis(string name, Func<Transform, Vector3> get, Action<Transform, Vector3> set)
    {
        Register(name + ".x", o => v => { var t = o.Transform; var p = get(t); p.X = v; set(t, p); });
        Register(name + ".y", o => v => { var t = o.Transform; var p = get(t); p.Y = v; set(t, p); });
        Register(name + ".z", o => v => { var t = o.Transform; var p = get(t); p.Z = v; set(t, p); });
    }

    /// <summary>The binder answers a setter for the object, or null when the object lacks the property.</summary>
    public static void Register(string property, Func<SceneObject, Action<float>?> binder)
    {
        lock (Binders) Binders[property] = binder;
    }

    public static bool IsKnown(string property) { lock (Binders) return Binders.ContainsKey(property); }

    internal static Action<float>? Bind(SceneObject o, string property)
    {
        Func<SceneObject, Action<float>?>? b;
        lock (Binders) Binders.TryGetValue(property, out b);
        return b?.Invoke(o);
    }
}
