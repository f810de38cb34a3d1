using VexaEngine;

/// <summary>Keeps a UI rectangle at a fixed aspect ratio, once, before the first frame.</summary>
public class AutoRectTransSize : Component
{
    public float _width = 1, _height = 1;
    /// <summary>True: keep the width and derive the height; false: keep the height and derive the width.</summary>
    public bool _alignWay = true;

    protected override void OnFirstFrame()
    {
        if (Transform is not UIRect r || _width <= 0 || _height <= 0) return;
        var size = r.Rect.Size;
        if (_alignWay) r.SizeDelta = r.SizeDelta with { Y = size.X * _height / _width };
        else r.SizeDelta = r.SizeDelta with { X = size.Y * _width / _height };
    }
}
