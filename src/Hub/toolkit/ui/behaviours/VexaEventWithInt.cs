using VexaEngine;

/// <summary>An event list whose handlers take one integer; a throwing handler is logged and the rest still run.</summary>
public sealed class VexaEventWithInt
{
    readonly UIHandlerList<int> handlers = new();

    /// <summary>Whether any handler is listening.</summary>
    public bool HasTarget => handlers.Count > 0;
    public int Count => handlers.Count;
    public void AddListener(Action<int> handler) => handlers.AddListener(handler);
    public void RemoveListener(Action<int> handler) => handlers.RemoveListener(handler);
    public void RemoveAllListeners() => handlers.RemoveAllListeners();
    public void Invoke(int value) => handlers.Invoke(value);
}
