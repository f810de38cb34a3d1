using VexaEngine;

/// <summary>
/// Lets a text's outlines fade with the canvas group around it (outlines do not follow a group's
/// alpha on their own): while fading, each outline takes half the group's alpha.
/// </summary>
public class TextEx : Component
{
    public CanvasGroup? canvasGroup;
    public Outline[] outlines = [];
    public bool fadingByCanvasGroup;

    protected override void OnFirstFrame()
    {
        outlines = SceneObject.GetComponentsInChildren<Outline>(true).ToArray();
        canvasGroup = SceneObject.GetComponentInParent<CanvasGroup>();
    }

    protected override void OnFrame()
    {
        if (!fadingByCanvasGroup || canvasGroup == null) return;
        float a = canvasGroup.Alpha * 0.5f;
        foreach (var o in outlines)
            if (o != null) o.EffectColor = o.EffectColor with { A = a };
    }
}
