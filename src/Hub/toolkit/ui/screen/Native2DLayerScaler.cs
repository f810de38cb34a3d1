using System.Collections;
using VexaEngine;

namespace KivoSprite;

/// <summary>Copies a canvas's scale (times 100, from UI pixels to world units) onto a world layer, before the first frame and again at its end.</summary>
public class Native2DLayerScaler : Component
{
    public Transform? referenceCanvas;

    protected override void OnFirstFrame()
    {
        Apply();
        StartTask(AtEndOfFirstFrame());
    }

    IEnumerator AtEndOfFirstFrame()
    {
        yield return new WaitEndOfFrame();
        Apply();
    }

    void Apply()
    {
        if (referenceCanvas != null) Transform.LocalScale = referenceCanvas.LocalScale * 100;
    }
}
