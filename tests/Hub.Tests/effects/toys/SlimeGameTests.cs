using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// The slime toy played headless with injected mouse input: opened from the home screen, the slime
/// pressed and dragged (it dents, its trinkets ride along), let go (it springs back), another shape
/// chosen and the slime made soft with the slider.
/// </summary>
public sealed class SlimeGameTests : ToyTest
{
    protected override string Module => "Slime/Game";

    void OpenTheToy() => Open("slime", () => SceneObject.Find("SlimeToy") != null && SceneObject.Find("SlimeInput") != null);

    static float Dent(SlimeDeformer d) => d.displacedVertices.Select((v, i) => v.Z - d.originalVertices[i].Z).Max();

    [Fact]
    public void Pressing_and_dragging_dents_and_pulls_the_slime_its_trinkets_ride_along_and_it_springs_back()
    {
        OpenTheToy();
        var round = At("SlimeToy/Slimes/Round").GetComponent<SlimeDeformer>()!;
        Assert.Equal(2500, round.displacedVertices.Length);
        var trinkets = round.SceneObject.GetComponentsInChildren<SlimeAttachment>();
        Assert.Equal(5, trinkets.Count);
        Assert.Empty(round.SceneObject.GetComponentsInChildren<AttachmentPos>());
        // The top faces the camera: the middle's normal points up in the world.
        var mesh = round.deformingMesh!;
        Assert.True(round.Transform.TransformDirection(mesh.NormalData[2499 / 2]).Y > 0.9f);

        var camera = At("SlimeCamera").GetComponent<Camera>()!;
        var middle = camera.WorldToScreen(new Vector3(0, 0.5f, 0));
        var at = new Vector2(middle.X, middle.Y);
        Pointer.MoveMouse(at); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(10);
        float pressed = Dent(round);
        Assert.True(pressed > 0.15f, $"pressed in by {pressed}");
        var before = round.displacedVertices.ToArray();
        for (int i = 1; i <= 10; i++) { Pointer.MoveMouse(at + new Vector2(12 * i, 0)); Host.RunFrames(1); }
        // Dragged to the right: the surface under the way moved along +x.
        int near = Enumerable.Range(0, before.Length).OrderBy(i => Vector2.Distance(new Vector2(before[i].X, before[i].Y), new Vector2(0.5f, 0))).First();
        Assert.True(round.displacedVertices[near].X > before[near].X, "pulled along the drag");
        // Each trinket sits at its vertex, sunk by half its dent.
        foreach (var t in trinkets)
        {
            var v = round.displacedVertices[t.vertexIdx];
            var expected = new Vector3(v.X, v.Y, v.Z + 0.5f * (v.Z - t.originalPos.Z));
            Assert.True(Vector3.Distance(expected, t.Transform.LocalPosition) < 0.05f, $"{t.Name} at {t.Transform.LocalPosition}, its vertex at {v}");
        }
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal(1.0, Game("presses"));
        Assert.True((double)Game("deepest")! > 0.15, "the game saw the dent");

        Host.RunFrames(60); // three seconds
        Assert.True(Dent(round) < 0.02f, $"sprung back to within {Dent(round)}");
        NoErrors();
    }

    [Fact]
    public void The_shape_buttons_choose_the_slime_and_the_slider_makes_them_all_softer()
    {
        OpenTheToy();
        // The hidden slimes are inactive, so they are found from the toy rather than by path.
        var slimes = new[] { "Round", "Heart", "Star" }.Select(n => At("SlimeToy").Transform.Find("Slimes/" + n)!.SceneObject.GetComponent<SlimeDeformer>()!).ToArray();
        Assert.Equal([true, false, false], slimes.Select(s => s.SceneObject.ActiveSelf));
        Click(OnScreen(At("SlimeToy/Controls/Shape2")));
        Assert.Equal([false, true, false], slimes.Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal("icon_heart_on.png", At("SlimeToy/Controls/Shape2").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("icon_round.png", At("SlimeToy/Controls/Shape1").GetComponent<Image>()!.Sprite!.Name);
        Host.RunFrames(2);
        Assert.Equal(2500, slimes[1].displacedVertices.Length);
        Assert.Equal(5, slimes[1].SceneObject.GetComponentsInChildren<SlimeAttachment>().Count);

        // A press at the slider's left end: no spring at all.
        var slider = At("SlimeToy/Controls/Stiffness");
        var rect = (UIRect)slider.Transform;
        var left = rect.TransformPoint(new Vector3(rect.Rect.XMin + 2, 0, 0));
        Click(new Vector2(left.X, left.Y));
        Assert.All(slimes, s => Assert.True(s.springForce < 0.5f, $"spring {s.springForce}"));
        NoErrors();
    }
}
