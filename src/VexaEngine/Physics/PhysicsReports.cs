namespace VexaEngine;

/// <summary>Hands a physics report to every enabled component of an object that listens for it.</summary>
internal static class PhysicsReports
{
    public static void To<TReceiver>(SceneObject obj, Action<TReceiver> call, string what) where TReceiver : class
    {
        foreach (var comp in obj.Components.ToArray())
        {
            if (comp is not TReceiver r || comp.IsDestroyed || !comp.Enabled) continue;
            try { call(r); }
            catch (Exception e) { Log.Exception(e, $"{what} report to {comp.GetType().Name} of '{obj.Name}'"); }
        }
    }
}
