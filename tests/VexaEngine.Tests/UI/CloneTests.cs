/*
 * Clones a button with an outline and checks that copy and original share neither renderer,
 * geometry nor click listeners, by changing the copy and looking at both.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class UICloneTests : UITest
{
    [Fact]
    public void A_cloned_widget_has_its_own_geometry_handlers_and_place()
    {
        var panel = Add("panel", 100, 100, 200, 200);
        var img = Add("button", 110, 110, 50, 50, panel.Transform);
        img.SceneObject.AddComponent<Outline>();
        var button = img.SceneObject.AddComponent<Button>();
        int originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);
        Host.RunFrames(1);
        // Copied to an array, so that a later rebuild of the renderer cannot change the values
        // compared against.
        var originalVerts = img.CanvasRenderer.Vertices.ToArray();

        var copy = SceneObject.Clone(img.SceneObject);
        var copyImg = copy.GetComponent<Image>()!;
        var copyButton = copy.GetComponent<Button>()!;
        Assert.Equal(0, copyButton.OnClick.Count);
        Assert.NotSame(img.CanvasRenderer, copyImg.CanvasRenderer);
        // A root copy without the panel above it sits where its local pose puts it.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(copyImg.UIRect.LocalToWorld, copyImg.UIRect.CachedLocalToWorld);

        // The copy starts without a parent and has to be put under the canvas before it can be
        // drawn.
        copy.Transform.SetParent(Canvas.Transform, false);
        copyImg.Color = Color.Red;
        copyImg.UIRect.SizeDelta = new Vector2(10, 10);
        Host.RunFrames(1);
        Assert.Equal(originalVerts, img.CanvasRenderer.Vertices.ToArray());
        Assert.Equal(30, copyImg.CanvasRenderer.VertexCount); // its own outline
        // The 30 vertices are five quads of six. The outline's four come first, so index 24 starts
        // the image itself, which carries the new red.
        Assert.Equal(new Color32(255, 0, 0, 255), copyImg.CanvasRenderer.Vertices[24].Color);

        int copyClicks = 0;
        copyButton.OnClick.AddListener(() => copyClicks++);
        // Press calls the listeners directly, with no pointer or frame involved.
        copyButton.Press();
        Assert.Equal((0, 1), (originalClicks, copyClicks));
    }
}
