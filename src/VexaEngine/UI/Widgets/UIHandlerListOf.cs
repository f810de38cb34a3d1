namespace VexaEngine;

/// <summary>A list of handlers taking one argument; one throwing handler is logged and the rest still run.</summary>
public sealed class UIHandlerList<T>
{
    readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;
    public void AddListener(Action<T> handler) { ArgumentNullException.ThrowIfNull(handler); handlers.Add(handler); }
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { Log.Exception(e, "UI handler"); }
        }
    }
}
