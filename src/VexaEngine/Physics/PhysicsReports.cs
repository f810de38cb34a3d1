namespace VexaEngine;

/// <summary>Hands a physics report to every enabled component of an object that listens for it.</summary>
internal static class PhysicsReports
{
    public static void To<TReceiver>(SceneObject obj, Action<TReceiver> call, string what) where TReceiver : class
    {
        if (!Any<TReceiver>(obj)) return;
        foreach (var comp in obj.Components.ToArray())
        {
            if (comp is not TReceiver r || comp.IsDestroyed || !comp.Enabled) continue;
            try { call(r); }
            catch (Exception e) { Log.Exception(e, $"{what} report to {comp.GetType().Name} of '{obj.Name}'"); }
        }
    }

    /// <summary>Whether the object has an enabled component that listens, so a report is worth making.</summary>
    public static bool Any<TReceiver>(SceneObject obj) where TReceiver : class
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is TReceiver && !list[i].IsDestroyed && list[i].Enabled) return true;
        return false;
    }
}
