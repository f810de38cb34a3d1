using VexaEngine;

namespace Hub.Toolkit.Input;

/// <summary>
/// Raises the handler lists of the drag and touch components one handler at a time, so a failing
/// handler (a Lua error, an exception) is logged with the component and event named and the rest
/// still run: a drag never stops half-way because a script broke.
/// </summary>
internal static class Handlers
{
    public static void Raise<T>(T? handlers, Component? owner, string eventName, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        // Walked without copying the list, so raising allocates nothing.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { call(d); }
            catch (Exception e) { Log.Exception(e, Where(owner, eventName)); }
        }
    }

    /// <summary>Asks every handler of a predicate list; the last answer counts, and a failing handler answers false.</summary>
    public static bool Ask<T>(T handlers, Component owner, string eventName, Func<T, bool> ask) where T : Delegate
    {
        bool answer = true;
        foreach (var d in handlers.GetInvocationList())
        {
            try { answer = ask((T)d); }
            catch (Exception e) { Log.Exception(e, Where(owner, eventName)); answer = false; }
        }
        return answer;
    }

    // Without an owner (a plain object's event) the event's own name says where.
    static string Where(Component? owner, string eventName)
        => owner is null ? $"{eventName} handler" : $"{owner.GetType().Name}.{eventName} handler on '{owner.Name}'";
}
