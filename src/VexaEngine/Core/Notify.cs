namespace VexaEngine;

/// <summary>Raises an engine notification: each listener in turn, a failing one logged, the rest still told.</summary>
internal static class Notify
{
    public static void Each<TDelegate>(TDelegate? handlers, string what, Action<TDelegate> call) where TDelegate : Delegate
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((TDelegate)d); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }
}
