using VexaEngine;

/// <summary>An in-memory transfer that a frame task waits on.</summary>
public abstract class BaseDownloader : IWaitCondition
{
    protected bool _isError;

    public bool isError => _isError;

    public virtual void Dispose() { }

    public abstract bool keepWaiting { get; }
    bool IWaitCondition.KeepWaiting => keepWaiting;
}
