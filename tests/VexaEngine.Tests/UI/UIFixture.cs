/*
 * Gives UI tests a canvas, helpers that place graphics in screen pixels, and a pointer they
 * control. Injected input is acted on when Host.RunFrames runs a frame, so a test moves or
 * presses, runs a frame, then looks at the result. Watch makes every EventJournal it adds write to
 * the fixture's one list, which keeps events of several objects in the order they came.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

/// <summary>An overlay canvas with a ray caster and an event system on a 1280 x 720 screen, and input injected.</summary>
public abstract class UITest : EngineTest
{
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;
    protected readonly InputInjector Pointer;
    protected readonly List<string> Journal = new();

    protected UITest()
    {
        // xUnit constructs the class anew for each test case, so canvas, pointer and journal start
        // fresh each time.
        var co = new SceneObject("Canvas", typeof(UIRect));
        Canvas = co.AddComponent<Canvas>();
        co.AddComponent<GraphicRayCaster>();
        Events = new SceneObject("events").AddComponent<EventSystem>();
        Pointer = InputInjector.Attach();
    }

    /// <summary>An image covering a screen rectangle (lower-left corner and size, pixels) under a parent.</summary>
    protected T Add<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Graphic
    {
        var o = new SceneObject(name, typeof(UIRect));
        var r = (UIRect)o.Transform;
        var p = (UIRect)(parent ?? Canvas.Transform);
        r.SetParent(p, false);
        // With anchors and pivot at the lower left, SizeDelta is the full size and Position is the
        // lower-left corner. Position is set in world space after parenting, so x and y stay
        // screen pixels under a nested parent too.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.Position = new Vector3(x, y, 0);
        return o.AddComponent<T>();
    }

    protected Image Add(string name, float x, float y, float w, float h, Transform? parent = null) => Add<Image>(name, x, y, w, h, parent);

    protected EventJournal Watch(Component c)
    {
        // The component's own list is replaced by the shared one, so watch an object before
        // sending it input.
        var j = c.SceneObject.AddComponent<EventJournal>();
        j.Journal = Journal;
        return j;
    }

    protected void Click(Vector2 at)
    {
        // Move, press and release get a frame each, so the event system sees three separate
        // pointer states.
        Pointer.MoveMouse(at); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    protected List<string> HitNames(Vector2 at)
    {
        var list = new List<RayCastResult>();
        // Asks the event system directly, without moving the pointer or running a frame, and keeps
        // the order of its results.
        Events.RayCastAll(new PointerEvent(Events) { Position = at }, list);
        return list.Select(r => r.SceneObject!.Name).ToList();
    }
}

/// <summary>Writes every pointer event it gets as "object:Event".</summary>
public sealed class EventJournal : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public List<string> Journal = new();
    public bool Drags = true;
    /// <summary>
    /// Entries look like "button:Click1"; clicks append their count and scrolls their vertical
    /// delta.
    /// </summary>
    void Note(string what) => Journal.Add($"{Name}:{what}");
    public void OnPointerEnter(PointerEvent e) => Note("Enter");
    public void OnPointerExit(PointerEvent e) => Note("Exit");
    public void OnPointerDown(PointerEvent e) => Note("Down");
    public void OnPointerUp(PointerEvent e) => Note("Up");
    public void OnPointerClick(PointerEvent e) => Note("Click" + e.ClickCount);
    public void OnInitializePotentialDrag(PointerEvent e) => Note("InitDrag");
    public void OnBeginDrag(PointerEvent e) => Note("BeginDrag");
    public void OnDrag(PointerEvent e) => Note("Drag");
    public void OnEndDrag(PointerEvent e) => Note("EndDrag");
    public void OnDrop(PointerEvent e) => Note("Drop");
    public void OnScroll(PointerEvent e) => Note("Scroll" + e.ScrollDelta.Y);
}
