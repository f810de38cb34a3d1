namespace VexaEngine;

/// <summary>A custom wait for frame tasks: polled once per frame until it stops keeping the task waiting.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
