namespace VexaEngine;

/// <summary>A list of handlers with no argument; one throwing handler is logged and the rest still run.</summary>
public sealed class UIHandlerList
{
    readonly List<Action> handlers = new();

    public int Count => handlers.Count;
    public void AddListener(Action handler) { ArgumentNullException.ThrowIfNull(handler); handlers.Add(handler); }
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "UI handler"); }
        }
    }
}
