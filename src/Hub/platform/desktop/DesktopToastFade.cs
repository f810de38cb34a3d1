using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>Keeps a toast up for a while, fades it out and removes it. Real time, so a paused game still loses its toasts.</summary>
internal sealed class DesktopToastFade : Component
{
    public const float HoldSeconds = 2f;
    public const float FadeSeconds = 0.4f;

    float age;
    CanvasGroup? group;

    protected override void OnCreated() => group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnFrame()
    {
        age += Time.UnscaledDeltaTime;
        if (age <= HoldSeconds) return;
        var t = (age - HoldSeconds) / FadeSeconds;
        group!.Alpha = 1 - t;
        if (t >= 1) SceneObject.Destroy(SceneObject);
    }
}
