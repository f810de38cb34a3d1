using VexaEngine;

/// <summary>A button that also tints its text label for each visual state; the selected state leaves the label as it was.</summary>
public class ButtonEx : Button
{
    /// <summary>The first text label on the button or under it, found when the button is created.</summary>
    public Text? Text;
    public Color NormalTextColor = new(1, 1, 1, 1);
    public Color HighlightedTextColor = new(245 / 255f, 245 / 255f, 245 / 255f, 1);
    public Color PressedTextColor = new(200 / 255f, 200 / 255f, 200 / 255f, 1);
    public Color DisabledTextColor = new(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f);

    protected override void OnCreated()
    {
        base.OnCreated();
        Text ??= SceneObject.GetComponentInChildren<Text>(true);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (Text == null) return;
        switch (state)
        {
            case SelectionState.Normal: Text.Color = NormalTextColor; break;
            case SelectionState.Highlighted: Text.Color = HighlightedTextColor; break;
            case SelectionState.Pressed: Text.Color = PressedTextColor; break;
            case SelectionState.Disabled: Text.Color = DisabledTextColor; break;
        }
    }
}
