namespace VexaEngine;

/// <summary>A built-in resource read on a worker and made into its asset on the main thread; waitable from frame tasks.</summary>
public sealed class ResourceLoadOperation : IWaitCondition
{
    Action<ResourceLoadOperation>? completed;

    internal ResourceLoadOperation(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>The asset, or null when the store has no such resource of that type.</summary>
    public object? Asset { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Called once on the main thread when the load ends; added after that, it runs at once.</summary>
    public event Action<ResourceLoadOperation>? Completed
    {
        add { if (IsDone) value?.Invoke(this); else completed += value; }
        remove => completed -= value;
    }

    internal void Finish(object? asset)
    {
        Asset = asset;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
