using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// The mirror room played headless with injected mouse input: its floor reflects through a camera
/// mirrored under it, a drag walks the view round (the reflection follows), a tap makes a toy hop.
/// </summary>
public sealed class MirrorRoomTests : ToyTest
{
    protected override string Module => "Mirror/Game";

    void OpenTheRoom() => Open("mirror", () => SceneObject.Find("Room/Floor") != null && SceneObject.Find("Cube") != null);

    [Fact]
    public void The_floor_reflects_the_room_and_the_reflection_follows_the_view_as_it_turns()
    {
        OpenTheRoom();
        var mirror = At("Room/Floor").GetComponent<MirrorReflection>()!;
        var eye = At("Room/RoomCamera").GetComponent<Camera>()!;
        Assert.Same(eye, mirror.copyCamera);
        var reflection = mirror.ReflectionCameraFor(eye)!;
        Assert.NotNull(reflection);
        var floorMaterial = At("Room/Floor").GetComponent<MeshRenderer>()!.Material!;
        Assert.Same(mirror.ReflectionTexture, floorMaterial.GetTexture("_ReflectionTex"));

        Vector3 ReflectedEye() { Matrix4x4.Invert(reflection.WorldToCamera, out var m); return m.Translation; }
        void Mirrored(Vector3 source, Vector3 reflected)
        {
            // Mirrored in the floor's clipping plane, 0.02 above it.
            Assert.Equal(source.X, reflected.X, 3);
            Assert.Equal(0.04f - source.Y, reflected.Y, 3);
            Assert.Equal(source.Z, reflected.Z, 3);
        }
        Mirrored(eye.Transform.Position, ReflectedEye());

        // A drag to the left walks round to the right.
        var from = new Vector2(300, 300);
        Pointer.MoveMouse(from); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        for (int i = 1; i <= 6; i++) { Pointer.MoveMouse(from - new Vector2(10 * i, 0)); Host.RunFrames(1); }
        Pointer.ReleaseMouse(); Host.RunFrames(2);
        Assert.Equal(20.0, (double)Game("turn")!, 3);
        Assert.Equal(20, eye.Transform.EulerAngles.Y, 2);
        Mirrored(eye.Transform.Position, ReflectedEye());
        Assert.Equal(0.0, Game("hops"));
        NoErrors();
    }

    [Fact]
    public void A_tap_on_a_toy_makes_it_hop_and_land_where_it_stood()
    {
        OpenTheRoom();
        var cube = At("Cube");
        var rest = cube.Transform.Position;
        var eye = At("Room/RoomCamera").GetComponent<Camera>()!;
        var s = eye.WorldToScreen(rest);
        Click(new Vector2(s.X, s.Y));
        Assert.Equal(1.0, Game("hops"));
        Host.RunFrames(4);
        Assert.True(cube.Transform.Position.Y > rest.Y + 0.3f, "up it goes");
        Host.RunFrames(20);
        Assert.Equal(rest.Y, cube.Transform.Position.Y, 3);
        NoErrors();
    }
}
