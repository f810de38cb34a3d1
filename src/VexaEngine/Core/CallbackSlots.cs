namespace VexaEngine;

/// <summary>Where a component sits in each per-frame callback list (-1: not in it), so removal finds it at once.</summary>
internal struct CallbackSlots
{
    public int Frame, Late, Fixed;

    public static CallbackSlots None => new() { Frame = -1, Late = -1, Fixed = -1 };

    [System.Diagnostics.CodeAnalysis.UnscopedRef]
    public ref int For(CallbackHooks list)
    {
        switch (list)
        {
            case CallbackHooks.Frame: return ref Frame;
            case CallbackHooks.Late: return ref Late;
            default: return ref Fixed;
        }
    }
}
