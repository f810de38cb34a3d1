using VexaEngine;

/// <summary>A transfer that a frame task waits on; the engine polls it once per frame.</summary>
public abstract class BaseCustomWebRequest : IWaitCondition
{
    public Action<float>? OnProgress;
    protected bool _isError;

    public virtual bool IsError() => _isError;
    public abstract float Progress { get; }
    public abstract void Dispose();

    public abstract bool keepWaiting { get; }
    bool IWaitCondition.KeepWaiting => keepWaiting;
}
