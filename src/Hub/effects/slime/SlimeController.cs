using VexaEngine;

/// <summary>
/// The slime screen's controls: shape buttons that show one slime at a time (its icon marked
/// selected) and a stiffness slider from 0 to 25 that sets every slime's spring force.
/// </summary>
public class SlimeController : Component
{
    public Slider? slider;
    public SlimeDeformer[] deformers = [];
    public Image[] icons = [];
    public Sprite[] normalIcons = [];
    public Sprite[] sellectedIcons = [];
    /// <summary>The shape buttons, in the order of the slimes; each shows its slime when clicked.</summary>
    public Button[] buttons = [];

    protected override void OnFirstFrame()
    {
        if (slider != null)
        {
            slider.MinValue = 0;
            slider.MaxValue = 25;
            if (deformers.Length > 0 && deformers[0] != null) slider.Value = deformers[0].springForce;
            slider.OnValueChanged.AddListener(OnSliderValueChanged);
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            int idx = i + 1;
            buttons[i]?.OnClick.AddListener(() => OnShapeBtnClicked(idx));
        }
        OnShapeBtnClicked(1);
    }

    /// <summary>Shows slime idx (1-based) only, and marks its icon.</summary>
    public void OnShapeBtnClicked(int idx)
    {
        for (int j = 0; j < deformers.Length; j++)
            if (deformers[j] != null) deformers[j].SceneObject.SetActive(j == idx - 1);
        for (int j = 0; j < icons.Length; j++)
        {
            if (icons[j] == null) continue;
            var sprites = j == idx - 1 ? sellectedIcons : normalIcons;
            if (j < sprites.Length) icons[j].SetSprite(sprites[j]);
        }
    }

    /// <summary>Sets every slime's spring force.</summary>
    public void OnSliderValueChanged(float value)
    {
        foreach (var d in deformers)
            if (d != null) d.springForce = value;
    }
}
