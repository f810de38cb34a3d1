using VexaEngine;

/// <summary>An invisible graphic: it draws nothing but still takes touches on its rectangle.</summary>
public class Empty4Raycast : Graphic
{
    protected override void OnPopulateMesh(VertexList vh) => vh.Clear();
}
