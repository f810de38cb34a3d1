using VexaEngine;

namespace MainApp;

/// <summary>
/// An idle hint: the images on this object and its active children show once nobody has touched
/// the screen for <see cref="showedNoInputNextTime"/> seconds, and hide at the next touch.
/// </summary>
public class TipsController : Component
{
    public float showedNoInputNextTime = 5;
    public float lastTouchTime;
    public bool isTouch, isShow;

    protected override void OnEnabled()
    {
        isTouch = isShow = false;
        lastTouchTime = Time.SinceStart;
    }

    protected override void OnFrame()
    {
        if (Input.GetMouseButtonDown(0))
        {
            isTouch = true;
            isShow = false;
            ShowImages(false);
        }
        if (Input.GetMouseButtonUp(0))
        {
            isTouch = false;
            lastTouchTime = Time.SinceStart;
        }
        if (!isTouch && !isShow && Time.SinceStart - lastTouchTime > showedNoInputNextTime)
        {
            isShow = true;
            ShowImages(true);
        }
    }

    void ShowImages(bool show)
    {
        foreach (var image in SceneObject.GetComponentsInChildren<Image>()) image.Enabled = show;
    }
}
