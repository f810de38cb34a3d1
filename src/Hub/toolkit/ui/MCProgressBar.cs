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
    [LuaMember]
    public Image? fillImage;
    [LuaMember]
    public Slider? slider;
    [LuaMember]
    public Text? numText;
    [LuaMember]
    public UIRect? moveImage;
    [LuaMember]
    public UIRect? moveMin;
    [LuaMember]
    public UIRect? moveMax;
    float _moveX, _moveXAmount, _moveMinX, _moveMaxX;

    [LuaMember]
    public MCProgressBarType BarType => _barType;

    protected override void OnCreated() => Reset();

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
