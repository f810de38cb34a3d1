using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// A progress bar that glides toward its target at a set speed and never moves back: a filled
/// image, a slider with a percentage, or an image moving between two marks.
/// </summary>
[LuaBind]
public class MCProgressBar : Component
{
    public MCProgressBarType _barType = MCProgressBarType.InnerFill;
    public float _progress;
    public float _targetProgress;
    public float _progressSpeed;
    /// <summary>The filled image an InnerFill bar fills, 0 to 1.</summary>
    [LuaMember]
    public Image? fillImage;
    /// <summary>The slider a SliderAndNumber bar moves, 0 to 1.</summary>
    [LuaMember]
    public Slider? slider;
    /// <summary>The text a SliderAndNumber bar writes its percentage in ("42 %").</summary>
    [LuaMember]
    public Text? numText;
    /// <summary>The image an InnerMove bar slides along x from `moveMin` to `moveMax`.</summary>
    [LuaMember]
    public UIRect? moveImage;
    /// <summary>Where an InnerMove bar's image sits at 0.</summary>
    [LuaMember]
    public UIRect? moveMin;
    /// <summary>Where an InnerMove bar's image sits at 1.</summary>
    [LuaMember]
    public UIRect? moveMax;
    float _moveX, _moveXAmount, _moveMinX, _moveMaxX;

    /// <summary>Which kind of bar this is (InnerFill by default).</summary>
    [LuaMember]
    public MCProgressBarType BarType => _barType;

    protected override void OnCreated() => Reset();

    /// <summary>Shows the bar empty and sets the target back to 0; the progress reached so far is kept, so the bar moves again only once a target passes it.</summary>
    [LuaMember]
    public void Reset()
    {
        _targetProgress = 0;
        switch (_barType)
        {
            case MCProgressBarType.InnerFill:
                if (fillImage != null) fillImage.FillAmount = 0;
                break;
            case MCProgressBarType.SliderAndNumber:
                if (slider != null) slider.Value = 0;
                if (numText != null) numText.Value = "0 %";
                break;
            case MCProgressBarType.InnerMove:
                if (moveImage != null && moveMin != null) moveImage.AnchoredPosition = moveMin.AnchoredPosition;
                if (moveMin != null) _moveMinX = moveMin.AnchoredPosition.X;
                if (moveMax != null) _moveMaxX = moveMax.AnchoredPosition.X;
                _moveXAmount = _moveMaxX - _moveMinX;
                break;
        }
    }

    /// <summary>Moves toward at least <paramref name="progress"/> over <paramref name="time"/> seconds; the target never goes down.</summary>
    [LuaMember]
    public void SetProgress(float progress, float time)
    {
        _targetProgress = Math.Max(progress, _targetProgress);
        _progressSpeed = (_targetProgress - _progress) / time;
    }

    protected override void OnFrame()
    {
        float step = _progressSpeed * Time.DeltaTime;
        if (!(step > 0)) return;
        _progress = Math.Min(_targetProgress, _progress + step);
        switch (_barType)
        {
            case MCProgressBarType.InnerFill:
                if (fillImage != null) fillImage.FillAmount = _progress;
                break;
            case MCProgressBarType.SliderAndNumber:
                if (slider != null) slider.Value = _progress;
                if (numText != null) numText.Value = (int)MathF.Floor(_progress * 100) + " %";
                break;
            case MCProgressBarType.InnerMove:
                _moveX = Math.Clamp(_moveMinX + _progress * _moveXAmount, _moveMinX, _moveMaxX);
                if (moveImage != null) moveImage.AnchoredPosition = moveImage.AnchoredPosition with { X = _moveX };
                break;
        }
    }
}
