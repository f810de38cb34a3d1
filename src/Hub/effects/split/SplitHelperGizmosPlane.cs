using System.Numerics;
using VexaEngine;

/// <summary>
/// Marks a cutting plane of a split helper's container: with exactly two children, a translucent
/// blue square of side 1 in the plane through its position and theirs, while debug lines are on.
/// </summary>
public class SplitHelperGizmosPlane : Component
{
    static readonly Color Fill = new(0, 0, 1, 50 / 255f);

    protected override void OnCreated() => DebugLines.Prepare();

    protected override void OnLateFrame()
    {
        if (!DebugLines.Enabled || Transform.ChildCount != 2) return;
        var plane = SplitHelper.PlaneOf(Transform);
        if (plane.Normal == Vector3.Zero) return;
        UvMapper.ProjectionAxes(plane.Normal, out var u, out var v);
        var c = Transform.Position;
        u *= 0.5f;
        v *= 0.5f;
        DebugLines.Quad(c - u - v, c - u + v, c + u + v, c + u - v, Fill);
    }
}
