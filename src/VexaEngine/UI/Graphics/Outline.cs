using System.Numerics;

namespace VexaEngine;

/// <summary>Four shadow copies at the diagonals, so the geometry gets a rim on every side.</summary>
public class Outline : Shadow
{
    protected override void Modify(VertexList vertices)
    {
        var d = EffectDistance;
        AddCopies(vertices, [new Vector2(d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), new Vector2(-d.X, -d.Y)]);
    }
}
