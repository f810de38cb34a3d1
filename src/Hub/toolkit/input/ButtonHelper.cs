using System.Collections;
using VexaEngine;

/// <summary>Makes the button on its object non-interactable for a while after each click, so a quick second tap is ignored.</summary>
public class ButtonHelper : Component
{
    public Button? button;
    public float clickedDelayReset = 1;

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (button == null) { Log.Warning($"ButtonHelper on '{Name}' has no button"); return; }
        button.OnClick.AddListener(OnClicked);
    }

    // Every handler goes, not only this one: the button is being torn down with its helper.
    protected override void OnDestroyed()
    {
        if (button != null) button.OnClick.RemoveAllListeners();
    }

    void OnClicked()
    {
        if (SceneObject.ActiveInHierarchy) StartTask(Lock());
    }

    IEnumerator Lock()
    {
        yield return new WaitEndOfFrame();
        if (button == null) yield break;
        bool interactable = button.Interactable;
        if (clickedDelayReset > 0)
        {
            button.Interactable = false;
            yield return new WaitSeconds(clickedDelayReset);
            if (button == null) yield break;
        }
        button.Interactable = interactable;
    }
}
