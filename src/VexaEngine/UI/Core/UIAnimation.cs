/*
 * Maps animation property names to functions that take an object and return a setter for one
 * component, or null when its transform is no UIRect or it has no Graphic; UIRect's static
 * constructor runs the registration.
 */
namespace VexaEngine;

/// <summary>The UI properties animation clips can drive, registered once.</summary>
internal static class UIAnimation
{
    static int registered;

    public static void EnsureRegistered()
    {
        // Exchange returns the previous value, so only the first call sees 0 and goes on to
        // register.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        // Replaces one axis of the current value, so x and y can be driven separately: 5 written
        // to (1, 2) gives (5, 2). A changed value relayouts the subtree; a non-finite one throws.
        AnimationProperties.Register("anchoredPosition.x", o => o.Transform is UIRect r ? v => r.AnchoredPosition = r.AnchoredPosition with { X = v } : null);
        AnimationProperties.Register("anchoredPosition.y", o => o.Transform is UIRect r ? v => r.AnchoredPosition = r.AnchoredPosition with { Y = v } : null);
        AnimationProperties.Register("sizeDelta.x", o => o.Transform is UIRect r ? v => r.SizeDelta = r.SizeDelta with { X = v } : null);
        AnimationProperties.Register("sizeDelta.y", o => o.Transform is UIRect r ? v => r.SizeDelta = r.SizeDelta with { Y = v } : null);
        // The graphic is looked up when the setter is made, not on each write.
        AnimationProperties.Register("color.r", o => o.GetComponent<Graphic>() is { } g ? v => g.Color = g.Color with { R = v } : null);
        AnimationProperties.Register("color.g", o => o.GetComponent<Graphic>() is { } g ? v => g.Color = g.Color with { G = v } : null);
        AnimationProperties.Register("color.b", o => o.GetComponent<Graphic>() is { } g ? v => g.Color = g.Color with { B = v } : null);
        AnimationProperties.Register("color.a", o => o.GetComponent<Graphic>() is { } g ? v => g.Color = g.Color with { A = v } : null);
    }
}
