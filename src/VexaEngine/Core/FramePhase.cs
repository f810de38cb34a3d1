namespace VexaEngine;

/// <summary>The points of the frame, in the order FrameLoop runs them.</summary>
public enum FramePhase
{
    InputPoll,
    FixedStepCallbacks,
    Physics,
    Contacts,
    FrameCallbacks,
    FrameTasks,
    Tweens,
    LateCallbacks,
    UILayout,
    CameraRendering,
    OverlayUI,
    Present,
    EndOfFrameTasks,
    DeferredDestruction,
}
