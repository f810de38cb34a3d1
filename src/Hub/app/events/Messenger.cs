/// <summary>
/// The app-wide broadcaster of named events. Each event carries one listener signature, fixed by
/// its first listener: adding or broadcasting with another signature is refused, so a listener
/// never receives arguments it cannot take. Listeners run in the order they were added.
/// </summary>
public static class Messenger
{
    static readonly Dictionary<string, Delegate> Listeners = new(StringComparer.Ordinal);

    public static void AddListener(string eventType, Action handler) => Add(eventType, handler);
    public static void AddListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);
    public static void AddListener<T, U>(string eventType, Action<T, U> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V>(string eventType, Action<T, U, V> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Action handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Action<T, U> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Action<T, U, V> handler) => Remove(eventType, handler);

    public static void Broadcast(string eventType)
    {
        foreach (var h in Handlers<Action>(eventType)) Run(eventType, () => h());
    }

    public static void Broadcast<T>(string eventType, T arg1)
    {
        foreach (var h in Handlers<Action<T>>(eventType)) Run(eventType, () => h(arg1));
    }

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        foreach (var h in Handlers<Action<T, U>>(eventType)) Run(eventType, () => h(arg1, arg2));
    }

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        foreach (var h in Handlers<Action<T, U, V>>(eventType)) Run(eventType, () => h(arg1, arg2, arg3));
    }

    /// <summary>Whether the event has any listener now.</summary>
    public static bool HasListeners(string eventType) => Listeners.ContainsKey(Name(eventType));

    /// <summary>Removes every listener of every event.</summary>
    public static void Cleanup() => Listeners.Clear();

    static void Add(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var name = Name(eventType);
        if (Listeners.TryGetValue(name, out var existing))
        {
            if (existing.GetType() != handler.GetType())
                throw new InvalidOperationException("Messenger>>> event \"" + name + "\" has listeners of type " + Describe(existing.GetType())
                    + "; a listener of type " + Describe(handler.GetType()) + " cannot be added");
            Listeners[name] = Delegate.Combine(existing, handler);
        }
        else
        {
            Listeners[name] = handler;
        }
    }

    static void Remove(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var name = Name(eventType);
        if (!Listeners.TryGetValue(name, out var existing) || existing.GetType() != handler.GetType())
            return;
        var rest = Delegate.Remove(existing, handler);
        if (rest == null) Listeners.Remove(name);
        else Listeners[name] = rest;
    }

    /// <summary>A snapshot of the listeners, so listeners may add or remove listeners while the event runs.</summary>
    static TDelegate[] Handlers<TDelegate>(string eventType) where TDelegate : Delegate
    {
        var name = Name(eventType);
        if (!Listeners.TryGetValue(name, out var existing))
            return [];
        if (existing is not TDelegate)
            throw new InvalidOperationException("Messenger>>> event \"" + name + "\" has listeners of type " + Describe(existing.GetType())
                + "; it cannot be broadcast as " + Describe(typeof(TDelegate)));
        return Array.ConvertAll(existing.GetInvocationList(), d => (TDelegate)d);
    }

    /// <summary>One failing listener is logged and does not keep the event from the others.</summary>
    static void Run(string eventType, Action call)
    {
        try { call(); }
        catch (Exception e) { VexaEngine.Log.Exception(e, "Messenger>>> listener of \"" + eventType + "\" failed"); }
    }

    static string Name(string eventType)
        => string.IsNullOrEmpty(eventType) ? throw new ArgumentException("Messenger>>> event name must not be empty", nameof(eventType)) : eventType;

    static string Describe(Type t)
        => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(Describe)) + ">" : t.Name;
}
