using System.Numerics;
using VexaEngine.Tests.UI;

namespace VexaEngine.Tests.Rendering;

/// <summary>
/// Frames of sprites and UI that change nothing structural allocate nothing in the UI layout, camera
/// rendering and overlay phases once the scene has settled.
/// </summary>
public class SteadyFrameTests : UITest
{
    [Fact]
    public void Moving_sprites_and_a_canvas_of_images_and_text_allocate_nothing_in_layout_and_drawing()
    {
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Orthographic = true;
        var sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), 1);
        var sprites = new Transform[500];
        for (int i = 0; i < sprites.Length; i++)
        {
            var o = new SceneObject("sprite");
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            sprites[i] = o.Transform;
        }
        for (int i = 0; i < 20; i++) Add("image " + i, i * 30, 10, 20, 20);
        var label = new SceneObject("label", typeof(UIRect));
        ((UIRect)label.Transform).SetParent(Canvas.Transform, false);
        label.AddComponent<Text>().Value = "Score 100";
        var allocations = new PhaseAllocations(Host);
        void Frame(int f)
        {
            for (int i = 0; i < sprites.Length; i++) sprites[i].Position = new Vector3(MathF.Sin(f * 0.1f + i) * 4, MathF.Cos(i) * 3, 0);
            Host.RunFrames(1);
        }
        for (int f = 0; f < 30; f++) Frame(f);
        allocations.Reset();
        for (int f = 30; f < 130; f++) Frame(f);
        Assert.True(allocations.Total == 0, allocations.ToString());
    }
}
