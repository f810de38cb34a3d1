namespace VexaEngine;

/// <summary>Curves on properties of an object tree, plus named events at given times.</summary>
public sealed class AnimationClip
{
    public readonly record struct Binding(string Path, string Property, AnimationCurve Curve);
    public readonly record struct Event(float Time, string Function, object? Argument);

    readonly List<Binding> bindings = new();
    readonly List<Event> events = new();
    float? length;

    public AnimationClip(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<Binding> Bindings => bindings;
    public IReadOnlyList<Event> Events => events;

    /// <summary>The last key or event time unless set.</summary>
    public float Length
    {
        get => length ?? Math.Max(bindings.Count == 0 ? 0 : bindings.Max(b => b.Curve.Length), events.Count == 0 ? 0 : events.Max(e => e.Time));
        set => length = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Animates a property of the object at <paramref name="path"/> ("" is the animated object itself).</summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (!AnimationProperties.IsKnown(property)) throw new ArgumentException($"no animatable property \"{property}\"", nameof(property));
        bindings.RemoveAll(b => b.Path == path && b.Property == property);
        bindings.Add(new Binding(path ?? "", property, curve));
        return this;
    }

    /// <summary>At this time, sends the named message (with at most one argument) to the animated object.</summary>
    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        events.Add(new Event(time, function, argument));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
