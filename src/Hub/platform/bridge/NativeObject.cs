namespace Hub.Platform;

/// <summary>
/// A handle to an object on the native side. <see cref="Payload"/> is whatever the layer that made
/// the handle keeps behind it (a managed service on the desktop, nothing in the recording fake).
/// </summary>
public sealed class NativeObject
{
    static int nextId;

    public NativeObject(string className, object? payload = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        Payload = payload;
        Id = Interlocked.Increment(ref nextId);
    }

    public string ClassName { get; }
    public object? Payload { get; }

    /// <summary>Unique per handle, so recordings can tell two objects of one class apart.</summary>
    public int Id { get; }

    public override string ToString() => $"{ClassName}#{Id}";
}
