namespace VexaEngine;

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override bool IsVertical => true;
}
