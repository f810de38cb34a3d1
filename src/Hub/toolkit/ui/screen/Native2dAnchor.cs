using System.Collections;
using System.Numerics;
using VexaEngine;

namespace KivoSprite;

/// <summary>
/// Pins a sprite to one of nine screen positions (through <see cref="Native2dScreenUtil"/>), or to
/// the edges of a canvas; its own local z is kept. Pins before the first frame and once more at
/// its end, or every late update with <see cref="updateAlways"/>.
/// </summary>
public class Native2dAnchor : Component
{
    public enum Position { CENTER = 0, TOP = 1, BOTTOM = 2, LEFT = 3, RIGHT = 4, TOP_LEFT = 5, TOP_RIGHT = 6, BOTTOM_LEFT = 7, BOTTOM_RIGHT = 8 }

    public Position position = Position.CENTER;
    public bool updateAlways;
    /// <summary>Pin relative to this canvas rectangle instead of the screen (with updateAlways).</summary>
    public UIRect? canvas;

    protected override void OnFirstFrame()
    {
        PinToScreen();
        StartTask(AtEndOfFirstFrame());
    }

    IEnumerator AtEndOfFirstFrame()
    {
        yield return new WaitEndOfFrame();
        if (!updateAlways) PinToScreen();
    }

    protected override void OnLateFrame()
    {
        if (!updateAlways) return;
        if (canvas != null) PinToCanvas();
        else PinToScreen();
    }

    public void PinToScreen()
    {
        float z = Transform.LocalPosition.Z;
        var p = position switch
        {
            Position.TOP => Native2dScreenUtil.GetScreenTopCenter(),
            Position.BOTTOM => Native2dScreenUtil.GetScreenBottomCenter(),
            Position.LEFT => Native2dScreenUtil.GetScreenMiddleLeft(),
            Position.RIGHT => Native2dScreenUtil.GetScreenMiddleRight(),
            Position.TOP_LEFT => Native2dScreenUtil.GetScreenTopLeft(),
            Position.TOP_RIGHT => Native2dScreenUtil.GetScreenTopRight(),
            Position.BOTTOM_LEFT => Native2dScreenUtil.GetScreenBottomLeft(),
            Position.BOTTOM_RIGHT => Native2dScreenUtil.GetScreenBottomRight(),
            _ => Native2dScreenUtil.GetScreenCenter(),
        };
        Transform.Position = p with { Z = 0 };
        KeepLocalZ(z);
    }

    public void PinToCanvas()
    {
        if (canvas == null) return;
        float z = Transform.LocalPosition.Z;
        var size = canvas.SizeDelta;
        float s = canvas.LocalScale.X, hw = 0.5f * size.X * s, hh = 0.5f * size.Y * s;
        Vector3? p = position switch
        {
            Position.TOP => new(0, hh, 0),
            Position.BOTTOM => new(0, -hh, 0),
            Position.LEFT => new(-hw, 0, 0),
            Position.RIGHT => new(hw, 0, 0),
            Position.TOP_LEFT => new(-hw, hh, 0),
            Position.TOP_RIGHT => new(hw, hh, 0),
            Position.BOTTOM_LEFT => new(-hw, -hh, 0),
            Position.BOTTOM_RIGHT => new(hw, -hh, 0),
            _ => null,
        };
        if (p is { } at) Transform.Position = at;
        var offset = canvas.Position * 0.01f;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X + offset.X, local.Y + offset.Y, local.Z);
        KeepLocalZ(z);
    }

    void KeepLocalZ(float z) => Transform.LocalPosition = Transform.LocalPosition with { Z = z };
}
