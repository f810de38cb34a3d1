using System.Text;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// An event table of its own object: handlers of 0 to 3 arguments listed under a name, all of one
/// signature per name, raised by <see cref="DispatchEvent(string)"/>. Mixing signatures under one
/// name is an error, as is raising a name with arguments its handlers do not take.
/// </summary>
[LuaBind]
public class MessengerBehaviour : Component
{
    /// <summary>Each name's handlers, as one combined delegate (null only while a name is being filled).</summary>
    public Dictionary<string, Delegate?> eventTable = new(StringComparer.Ordinal);

    public void AddListener(string name, Action handler) => Add(name, handler);
    public void AddListener<T>(string name, Action<T> handler) => Add(name, handler);
    public void AddListener<T, U>(string name, Action<T, U> handler) => Add(name, handler);
    public void AddListener<T, U, V>(string name, Action<T, U, V> handler) => Add(name, handler);

    public void RemoveListener(string name, Action handler) => Remove(name, handler);
    public void RemoveListener<T>(string name, Action<T> handler) => Remove(name, handler);
    public void RemoveListener<T, U>(string name, Action<T, U> handler) => Remove(name, handler);
    public void RemoveListener<T, U, V>(string name, Action<T, U, V> handler) => Remove(name, handler);

    /// <summary>Forgets every handler of every name.</summary>
    [LuaMember] public void RemoveAllListeners() => eventTable = new Dictionary<string, Delegate?>(StringComparer.Ordinal);

    /// <summary>Whether any handler is listed under this name.</summary>
    [LuaMember] public bool HasEventListener(string name) => eventTable.ContainsKey(name);

    /// <summary>Calls the handlers of this name with no arguments; a name without handlers does nothing, and handlers that take arguments make it an error.</summary>
    [LuaMember]
    public void DispatchEvent(string name)
    {
        if (!eventTable.TryGetValue(name, out var d)) return;
        if (d is not Action a) throw new InvalidOperationException(name);
        a();
    }

    public void DispatchEvent<T>(string name, T a1)
    {
        if (!eventTable.TryGetValue(name, out var d)) return;
        if (d is not Action<T> a) throw new InvalidOperationException(name);
        a(a1);
    }

    public void DispatchEvent<T, U>(string name, T a1, U a2)
    {
        if (!eventTable.TryGetValue(name, out var d)) return;
        if (d is not Action<T, U> a) throw new InvalidOperationException(name);
        a(a1, a2);
    }

    public void DispatchEvent<T, U, V>(string name, T a1, U a2, V a3)
    {
        if (!eventTable.TryGetValue(name, out var d)) return;
        if (d is not Action<T, U, V> a) throw new InvalidOperationException(name);
        a(a1, a2, a3);
    }

    protected override void OnDestroyed() => RemoveAllListeners();

    void Add(string name, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!eventTable.TryGetValue(name, out var current)) eventTable[name] = current = null;
        if (current != null && current.GetType() != handler.GetType())
            throw new InvalidOperationException($"Attempting to add listener with inconsistent signature for event type {name}. Current listeners have type {TypeName(current.GetType())} and listener being added has type {TypeName(handler.GetType())}");
        eventTable[name] = Delegate.Combine(current, handler);
    }

    void Remove(string name, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!eventTable.TryGetValue(name, out var current)) return;
        if (current == null)
            throw new InvalidOperationException($"Attempting to remove listener with for event type \"{name}\" but current listener is null.");
        if (current.GetType() != handler.GetType())
            throw new InvalidOperationException($"Attempting to remove listener with inconsistent signature for event type {name}. Current listeners have type {TypeName(current.GetType())} and listener being removed has type {TypeName(handler.GetType())}");
        var rest = Delegate.Remove(current, handler);
        if (rest == null) eventTable.Remove(name);
        else eventTable[name] = rest;
    }

    /// <summary>A delegate type as C# writes it: "Action", "Action&lt;Int32, String&gt;".</summary>
    internal static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var sb = new StringBuilder(t.Name[..t.Name.IndexOf('`')]).Append('<');
        var args = t.GetGenericArguments();
        for (int i = 0; i < args.Length; i++) sb.Append(i > 0 ? ", " : "").Append(TypeName(args[i]));
        return sb.Append('>').ToString();
    }

    // -- Lua: a function's signature is its number of parameters; its handlers take any values.

    /// <summary>Lists a function of 0 to 3 parameters under this name; every handler of a name must take as many parameters as the first, or it is an error.</summary>
    [LuaMember(Name = "AddListener")]
    public void AddLuaListener(string name, LuaFunction handler) => Add(name, LuaListener.Of(handler, eventTable.GetValueOrDefault(name)));

    /// <summary>Takes the function off this name's handlers; an unknown name does nothing.</summary>
    [LuaMember(Name = "RemoveListener")]
    public void RemoveLuaListener(string name, LuaFunction handler)
    {
        if (!eventTable.TryGetValue(name, out var current)) return;
        Remove(name, LuaListener.Of(handler, current));
    }

    /// <summary>Calls the handlers of this name with one argument; they must all take one.</summary>
    [LuaMember(Name = "DispatchEvent")] public void DispatchLua(string name, object? a1) => DispatchEvent<object?>(name, a1);
    /// <summary>Calls the handlers of this name with two arguments; they must all take two.</summary>
    [LuaMember(Name = "DispatchEvent")] public void DispatchLua(string name, object? a1, object? a2) => DispatchEvent<object?, object?>(name, a1, a2);
    /// <summary>Calls the handlers of this name with three arguments; they must all take three.</summary>
    [LuaMember(Name = "DispatchEvent")] public void DispatchLua(string name, object? a1, object? a2, object? a3) => DispatchEvent<object?, object?, object?>(name, a1, a2, a3);

    /// <summary>A Lua function as a handler: the delegate type follows its parameter count.</summary>
    sealed class LuaListener(LuaFunction function)
    {
        readonly LuaFunction function = function;

        /// <summary>The handler already listed for this function, or a new one.</summary>
        public static Delegate Of(LuaFunction function, Delegate? listed)
        {
            if (listed != null)
                foreach (var d in listed.GetInvocationList())
                    if (d.Target is LuaListener l && l.Is(function)) return d;
            var listener = new LuaListener(function);
            return ParameterCount(function) switch
            {
                0 => new Action(listener.Call0),
                1 => new Action<object?>(listener.Call1),
                2 => new Action<object?, object?>(listener.Call2),
                3 => new Action<object?, object?, object?>(listener.Call3),
                var n => throw new ArgumentException($"a listener takes 0 to 3 arguments; this function takes {n}"),
            };
        }

        static int ParameterCount(LuaFunction f)
            => f.State.Call("debug.getinfo", false, f, "u") is [LuaTable info, ..] && info["nparams"] is { } n ? Convert.ToInt32(n) : 0;

        bool Is(LuaFunction other) => function.State.Call("rawequal", false, function, other) is [true, ..];

        void Call0() => function.Call();
        void Call1(object? a) => function.Call(a);
        void Call2(object? a, object? b) => function.Call(a, b);
        void Call3(object? a, object? b, object? c) => function.Call(a, b, c);
    }
}
