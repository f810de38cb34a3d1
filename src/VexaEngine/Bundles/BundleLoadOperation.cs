namespace VexaEngine;

/// <summary>
/// A bundle load running on a worker. Frame tasks wait for it (yield it); others poll
/// <see cref="IsDone"/> once per frame or listen to <see cref="Completed"/>, which runs on the main thread.
/// </summary>
public sealed class BundleLoadOperation : IWaitCondition
{
    Action<BundleLoadOperation>? completed;

    internal BundleLoadOperation() { }

    public bool IsDone { get; private set; }
    public AssetBundle? AssetBundle { get; private set; }
    public BundleLoadError Error { get; private set; }
    public string? ErrorMessage { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Called once on the main thread when the load ends; added after that, it runs at once.</summary>
    public event Action<BundleLoadOperation>? Completed
    {
        add { if (IsDone) value?.Invoke(this); else completed += value; }
        remove => completed -= value;
    }

    internal void Finish(BundleLoadResult r)
    {
        AssetBundle = r.Bundle;
        Error = r.Error;
        ErrorMessage = r.Message;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
