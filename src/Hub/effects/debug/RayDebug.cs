using VexaEngine;

namespace MainApp;

/// <summary>A debugging aid: a blue line from its object to <see cref="desPoint"/>, while debug lines are on.</summary>
public class RayDebug : Component
{
    public Transform? desPoint;

    protected override void OnCreated() => DebugLines.Prepare();

    protected override void OnLateFrame()
    {
        if (desPoint != null) DebugLines.Line(Transform.Position, desPoint.Position, Color.Blue);
    }
}
