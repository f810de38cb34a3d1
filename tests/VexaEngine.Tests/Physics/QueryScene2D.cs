using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>
/// One collider of each kind, spread apart, on their own layers and depths:
/// "box" 2×2 at (0, 0) layer 0 z 0; "circle" r 1 at (5, 0) layer 1 z 5; "tri" at (10, 0) layer 2 z -5;
/// "rot" a 4×1 box at (0, 10) turned 45°, layer 3 z 0; "edge" from (19, 0.5) to (21, 3), layer 4 z 0.
/// </summary>
public abstract class QueryScene2D : EngineTest
{
    protected QueryScene2D()
    {
        var box = Make("box", new Vector3(0, 0, 0), 0).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        var circle = Make("circle", new Vector3(5, 0, 5), 1).AddComponent<CircleCollider2D>();
        circle.Radius = 1;
        var tri = Make("tri", new Vector3(10, 0, -5), 2).AddComponent<PolygonCollider2D>();
        tri.Points = [new(-1, -1), new(1, -1), new(0, 1)];
        var rot = Make("rot", new Vector3(0, 10, 0), 3);
        rot.Transform.EulerAngles = new Vector3(0, 0, 45);
        rot.AddComponent<BoxCollider2D>().Size = new Vector2(4, 1);
        var edge = Make("edge", new Vector3(20, 0, 0), 4).AddComponent<EdgeCollider2D>();
        edge.Points = [new(-1, 0.5f), new(1, 3)];
    }

    protected static SceneObject Make(string name, Vector3 position, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o;
    }

    protected static string Names(IEnumerable<Collider2D> cs) => string.Join(",", cs.Select(c => c.SceneObject.Name));

    protected static float Depth(float v) => float.IsNaN(v) ? float.NegativeInfinity : v;
}
