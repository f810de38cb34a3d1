namespace VexaEngine;

/// <summary>Resumes the task after this many scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the task after this many real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the task at the end of the frame, after rendering.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes the task after the next fixed step (after physics and contacts).</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes the task once the predicate answers true (polled once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    readonly Func<bool> predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public bool KeepWaiting => !predicate();
}

/// <summary>Resumes the task once the predicate answers false (polled once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : IWaitCondition
{
    readonly Func<bool> predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public bool KeepWaiting => predicate();
}
