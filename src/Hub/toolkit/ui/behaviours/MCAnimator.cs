using VexaEngine;

/// <summary>
/// The receiver of a popup's animation events: switches outline fading on for the texts inside
/// while the popup fades, off when it settles, and hides the popup when it has closed.
/// </summary>
public class MCAnimator : Component
{
    public TextEx[] textEx = [];

    protected override void OnCreated() => textEx = SceneObject.GetComponentsInChildren<TextEx>(true).ToArray();

    public void PopupStart() => FadingText(true);
    public void PopupCloseStart() => FadingText(true);
    public void PopupFinish() => FadingText(false);

    public void PopupCloseFinish()
    {
        FadingText(false);
        Hide();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void FadingText(bool fading)
    {
        foreach (var t in textEx)
            if (t != null) t.fadingByCanvasGroup = fading;
    }
}
