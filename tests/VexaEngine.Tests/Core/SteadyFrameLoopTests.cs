using System.Numerics;
using VexaEngine.Tests.Rendering;
using VexaEngine.Tests.UI;

namespace VexaEngine.Tests.Core;

/// <summary>
/// Whole frames, input poll and per-frame callbacks included, allocate nothing once a scene has
/// settled: with nothing moving, and with the mouse and a finger moving over the UI. Each motion is
/// run once to warm every path up, then again measured.
/// </summary>
public class SteadyFrameLoopTests : UITest
{
    readonly Transform[] sprites;

    public SteadyFrameLoopTests() => sprites = SteadyScene.Build(Canvas, 200, (n, x, y, w, h) => Add(n, x, y, w, h));

    long Frames(int count, Action<int> before)
    {
        long total = 0;
        for (int f = 0; f < count; f++)
        {
            before(f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrames(1);
            total += GC.GetAllocatedBytesForCurrentThread() - start;
        }
        return total;
    }

    void MoveSprites(int f)
    {
        SteadyScene.Move(sprites, f);
    }

    [Fact]
    public void A_frame_of_moving_sprites_and_a_still_canvas_allocates_nothing()
    {
        Frames(30, MoveSprites);
        Assert.Equal(0, Frames(100, MoveSprites));
    }

    [Fact]
    public void The_mouse_hovering_from_image_to_image_and_a_finger_dragging_allocate_nothing()
    {
        // Across the row of images and back: the hover enters and leaves each one.
        void Move(int f)
        {
            float x = 5 + (f % 40 < 20 ? f % 40 : 40 - f % 40) * 30;
            Pointer.MoveMouse(new Vector2(x, 20));
            Pointer.TouchMove(1, new Vector2(x, 15));
            MoveSprites(f);
        }
        Pointer.TouchDown(1, new Vector2(5, 15));
        Frames(80, Move);
        Assert.Equal(0, Frames(80, Move));
    }
}
