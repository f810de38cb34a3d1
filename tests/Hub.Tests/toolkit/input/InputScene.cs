using System.Numerics;
using Hub.Tests.App;
using KivoSprite;
using VexaEngine;

namespace Hub.Tests.Toolkit.Input;

/// <summary>
/// A headless scene for the drag and touch components: an overlay canvas named "Canvas" with a ray
/// caster, an event system, an orthographic main camera (72 screen pixels a world unit, the world
/// origin at the screen's centre) and injected pointer and touch input stepped frame by frame.
/// </summary>
public abstract class InputScene : HostTest
{
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;
    protected readonly Camera Camera;
    protected readonly InputInjector Pointer;
    protected readonly List<string> Journal = new();

    protected InputScene()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var co = new SceneObject("Canvas", typeof(UIRect));
        Canvas = co.AddComponent<Canvas>();
        co.AddComponent<GraphicRayCaster>();
        Pointer = InputInjector.Attach();
        KivoUtils.InputUtil.isOnUI = false;
    }

    public override void Dispose()
    {
        KivoUtils.InputUtil.isOnUI = false;
        base.Dispose();
    }

    /// <summary>A UI image centred on a screen point, under a parent (the canvas by default).</summary>
    protected Image Element(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(parent ?? Canvas.Transform, false);
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        r.Position = new Vector3(centre, 0);
        return o.AddComponent<Image>();
    }

    /// <summary>A box collider on a scene object, as big as the box given in the object's local units.</summary>
    protected static BoxCollider2D Box(SceneObject o, Vector2 size, int layer = 0)
    {
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    }

    /// <summary>A world-space sprite object at a world point with a box collider of the given size.</summary>
    protected SceneObject Sprite(string name, Vector3 at, Vector2 size, int layer = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>();
        Box(o, size, layer);
        return o;
    }

    protected Vector2 ScreenOf(Vector3 world) { var s = Camera.WorldToScreen(world); return new Vector2(s.X, s.Y); }

    protected Vector2 ScreenOf(float x, float y) => ScreenOf(new Vector3(x, y, 0));

    // Mouse gestures, one frame per step.
    protected void Press(Vector2 at) { Pointer.MoveMouse(at); Pointer.PressMouse(); Host.RunFrames(1); }
    protected void MoveTo(Vector2 to, int frames = 1) { Pointer.MoveMouse(to); Host.RunFrames(frames); }
    protected void Release() { Pointer.ReleaseMouse(); Host.RunFrames(1); }

    protected static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    protected MessageLog Listen(SceneObject o)
    {
        var log = o.AddComponent<MessageLog>();
        log.Journal = Journal;
        return log;
    }

    protected int Count(string entry) => Journal.Count(j => j == entry);
}

/// <summary>Writes the named messages the toolkit sends as "object:Message(argument)".</summary>
public sealed class MessageLog : Component
{
    public List<string> Journal = new();
    void Note(string what) => Journal.Add($"{Name}:{what}");
    static string Names(Collider2D[] all) => string.Join(",", all.Select(c => c.Name));

    public void OnHover(SceneObject dragged) => Note($"OnHover({dragged.Name})");
    public void OnHover(Collider2D[] all) => Note($"OnHover[{Names(all)}]");
    public void OnHoverOut() => Note("OnHoverOut");
    public void OnDrop(SceneObject dragged) => Note($"OnDrop({dragged.Name})");
    public void OnDrop(Collider2D[] all) => Note($"OnDrop[{Names(all)}]");

    public void OnDown(SpriteLayerInputManager.TouchEvent e) => Note("OnDown");
    public void OnMove(SpriteLayerInputManager.TouchEvent e) => Note("OnMove");
    public void OnUp(SpriteLayerInputManager.TouchEvent e) => Note("OnUp");
    public void OnClick(SpriteLayerInputManager.TouchEvent e) => Note("OnClick");
    public void OnClickNone(SpriteLayerInputManager.TouchEvent e) => Note("OnClickNone");
}
