/*
 * Checks that a canvas gets a working ray caster by itself, whether built in code, from a template
 * or by cloning. Make builds the canvas, Target puts a journalling image on it, and Click drives
 * the injected mouse through whole frames. What arrived is then read from the shared journal. The
 * constructor must first create the EventSystem and attach the injector, or no pointer event would
 * be dispatched.
 */
using System.Numerics;
using System.Text;

namespace VexaEngine.Tests.UI;

/// <summary>A canvas takes pointer events without its author asking, however it was made, until its ray caster is turned off.</summary>
public class CanvasEventDefaultTests : EngineTest
{
    readonly InputInjector pointer;
    /// <summary>
    /// Handed to the EventJournal in Target, so entries written during a frame show up here.
    /// </summary>
    readonly List<string> journal = new();

    public CanvasEventDefaultTests()
    {
        new SceneObject("events").AddComponent<EventSystem>();
        pointer = InputInjector.Attach();
    }

    static SceneObject CanvasFromCode()
    {
        var o = new SceneObject("from code");
        o.AddComponent<UIRect>();
        o.AddComponent<Canvas>();
        return o;
    }

    static SceneObject CanvasFromTemplate()
    {
        const string json = """{ "root": { "name": "from template", "rect": {}, "components": [ { "type": "Canvas" } ] } }""";
        return new ObjectTemplate("page", Encoding.UTF8.GetBytes(json)).Instantiate();
    }

    /// <summary>
    /// The source canvas stays in the scene too, but it has no target under it, so journal entries
    /// can only come from the clone.
    /// </summary>
    static SceneObject CanvasFromClone() => SceneObject.Clone(CanvasFromCode());

    public static TheoryData<string> Makers => new() { "code", "template", "clone" };

    /// <summary>
    /// The last arm takes "clone" and also any other string.
    /// </summary>
    SceneObject Make(string how) => how switch
    {
        "code" => CanvasFromCode(),
        "template" => CanvasFromTemplate(),
        _ => CanvasFromClone(),
    };

    EventJournal Target(SceneObject canvas)
    {
        var o = new SceneObject("target", typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(canvas.Transform, false);
        // Anchors, pivot and position at zero put the target's lower left corner at the origin. It
        // covers 0 to 200 both ways, so a click at (50, 50) lands inside.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(200, 200);
        r.Position = Vector3.Zero;
        o.AddComponent<Image>();
        var j = o.AddComponent<EventJournal>();
        j.Journal = journal;
        j.Drags = false;
        return j;
    }

    /// <summary>
    /// Each step gets its own frame, so that the move, the press and the release are seen as
    /// separate changes.
    /// </summary>
    void Click(Vector2 at)
    {
        pointer.MoveMouse(at); Host.RunFrames(1);
        pointer.PressMouse(); Host.RunFrames(1);
        pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    [Theory]
    [MemberData(nameof(Makers))]
    public void A_canvas_made_without_a_ray_caster_receives_clicks(string how)
    {
        var canvas = Make(how);
        Target(canvas);
        Click(new Vector2(50, 50));
        Assert.Contains("target:Click1", journal);
        // Exactly one: the default must neither be missing nor be added twice, for instance on top
        // of a cloned one.
        Assert.Single(canvas.GetComponents<GraphicRayCaster>());
    }

    [Fact]
    public void Disabling_the_canvas_ray_caster_turns_its_pointer_events_off()
    {
        var canvas = CanvasFromCode();
        Target(canvas);
        canvas.GetComponent<GraphicRayCaster>()!.Enabled = false;
        Click(new Vector2(50, 50));
        // Empty means that not even an Enter arrived. The same click works once the caster is
        // enabled again, which shows that the caster alone made the difference.
        Assert.Empty(journal);
        canvas.GetComponent<GraphicRayCaster>()!.Enabled = true;
        Click(new Vector2(50, 50));
        Assert.Contains("target:Click1", journal);
    }

    [Fact]
    public void A_canvas_whose_author_adds_a_ray_caster_keeps_that_one()
    {
        const string json = """{ "root": { "name": "p", "rect": {}, "components": [ { "type": "Canvas" }, { "type": "GraphicRayCaster", "fields": { "IgnoreReversedGraphics": false } } ] } }""";
        var canvas = new ObjectTemplate("page", Encoding.UTF8.GetBytes(json)).Instantiate();
        // The false value from the template identifies the caster as the author's own.
        var caster = Assert.Single(canvas.GetComponents<GraphicRayCaster>());
        Assert.False(caster.IgnoreReversedGraphics);
    }
}
