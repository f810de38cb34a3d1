using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// Fruit Slice played headless with injected mouse input: installed and opened from the home screen,
/// a fruit swiped across, its two pieces falling onto the table and coming to rest there.
/// </summary>
public sealed class SliceGameTests : ToyTest
{
    protected override string Module => "Slice/Game";

    // A hand's swipe: down, across in steps a frame apart, up.
    void Swipe(Vector2 from, Vector2 to, int steps = 10)
    {
        Pointer.MoveMouse(from); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        for (int i = 1; i <= steps; i++) { Pointer.MoveMouse(Vector2.Lerp(from, to, i / (float)steps)); Host.RunFrames(1); }
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    static List<SceneObject> Named(string name) => Scenes.ActiveScene.RootObjects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    void OpenTheGame()
    {
        Open("slice", () => SceneObject.Find("Fruit") != null && SceneObject.Find("SliceCamera") != null);
        Host.RunFrames(18); // the first fruit drops in over half a second
    }

    [Fact]
    public void A_swipe_across_the_fruit_cuts_it_in_two_that_share_its_mass_and_come_to_rest_on_the_table()
    {
        OpenTheGame();
        var fruit = SceneObject.Find("Fruit")!;
        float mass = fruit.GetComponent<RigidBody>()!.Mass;
        var camera = SceneObject.Find("SliceCamera")!.GetComponent<Camera>()!;
        var centre = camera.WorldToScreen(fruit.Transform.Position);
        var c = new Vector2(centre.X, centre.Y);
        Swipe(c + new Vector2(-160, 40), c + new Vector2(160, -40));

        Assert.True(fruit.IsDestroyed);
        var pieces = Named("Piece");
        Assert.Equal(2, pieces.Count);
        Assert.Equal(1.0, Game("sliced"));
        Assert.Equal(mass, pieces.Sum(p => p.GetComponent<RigidBody>()!.Mass), 4);
        Assert.All(pieces, p => Assert.False(p.GetComponent<RigidBody>()!.IsKinematic));
        // The cut runs along the swipe: the pieces lie above and below it on the screen.
        var (a, b) = (camera.WorldToScreen(pieces[0].GetComponent<ShatterTool>()!.Center), camera.WorldToScreen(pieces[1].GetComponent<ShatterTool>()!.Center));
        var across = Vector2.Normalize(new Vector2(40, 160)); // perpendicular to the swipe on the screen
        Assert.True(Vector2.Dot(new Vector2(a.X - b.X, a.Y - b.Y), across) is > 10 or < -10, "pieces on either side of the swipe");

        // Three seconds later both lie still on the table top.
        Host.RunFrames(60);
        var table = SceneObject.Find("Table")!.GetComponent<BoxCollider>()!;
        foreach (var p in pieces)
        {
            var body = p.GetComponent<RigidBody>()!;
            Assert.True(body.IsSleeping || (body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.1f),
                $"a piece still moves: {body.Velocity} {body.AngularVelocity}");
            // Its lowest point touches the table top; it lies within the table's edges.
            var world = p.GetComponent<MeshFilter>()!.Mesh!.Vertices.Select(p.Transform.TransformPoint).ToArray();
            Assert.InRange(world.Min(v => v.Y), table.BoundsMax.Y - 0.03f, table.BoundsMax.Y + 0.03f);
            var middle = p.GetComponent<ShatterTool>()!.Center;
            Assert.InRange(middle.X, table.BoundsMin.X, table.BoundsMax.X);
            Assert.InRange(middle.Z, table.BoundsMin.Z, table.BoundsMax.Z);
        }
        // And the next fruit waits for the next swipe.
        Assert.NotNull(SceneObject.Find("Fruit"));
        NoErrors();
    }

    [Fact]
    public void A_swipe_that_misses_the_fruit_leaves_it_whole()
    {
        OpenTheGame();
        var fruit = SceneObject.Find("Fruit")!;
        var camera = SceneObject.Find("SliceCamera")!.GetComponent<Camera>()!;
        var centre = camera.WorldToScreen(fruit.Transform.Position);
        Swipe(new Vector2(centre.X - 160, centre.Y + 250), new Vector2(centre.X + 160, centre.Y + 250));
        Host.RunFrames(10);
        Assert.False(fruit.IsDestroyed);
        Assert.Empty(Named("Piece"));
        Assert.Equal(0.0, Game("sliced"));
        NoErrors();
    }
}
