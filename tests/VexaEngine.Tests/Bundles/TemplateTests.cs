/*
 * Checks that an ObjectTemplate read from bundle JSON becomes a correct object tree, and that bad
 * JSON fails with a message naming the template and the faulty item. The constructor loads two
 * bundles: comm, which holds a shared text, and pages, which holds the Page template and depends
 * on comm. Most success tests instantiate Page and inspect the result, while failure tests build a
 * separate bundle through Load and compare object counts before and after. Recorder.Shared is
 * static, so it is set up in the constructor and cleared in Dispose.
 */
using System.Numerics;

namespace VexaEngine.Tests.Bundles;

public sealed class TemplateTests : BundleTest
{
    /// <summary>
    /// Covers the value forms a template accepts. Component types appear both with their namespace
    /// and as a short name, enums both as a name and as a number, and colours as hex text or as an
    /// array. A "ref" is a path below the root that leaves out the root's own name, such as
    /// Panel/Anchor. An "asset" is looked up in the template's bundle unless "bundle" names
    /// another.
    /// </summary>
    const string Page = """
    {
      "root": {
        "name": "Page",
        "layer": 5,
        "tag": "Launch",
        "transform": { "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 1] },
        "components": [
          {
            "type": "VexaEngine.Tests.Bundles.TemplatePage",
            "fields": {
              "count": 7, "speed": 1.5, "big": 9000000000, "small": 200,
              "title": "Hello", "visible": true,
              "tint": "#FF8000", "tint32": [10, 20, 30, 40],
              "offset": [0.5, -1, 2], "size": [3, 4], "turn": [0, 0, 0, 1],
              "steps": [1, 2, 3], "names": ["a", "b"], "mode": "SliderAndNumber", "optional": null,
              "layout": { "columns": 4, "label": "grid" },
              "script": { "ref": "Script" },
              "anchor": { "ref": "Panel/Anchor" },
              "_progressBar": { "ref": "Panel" },
              "strings": { "asset": "strings.json" },
              "shared": { "asset": "shared.txt", "bundle": "comm.vexa3d" }
            }
          }
        ],
        "children": [
          { "name": "Script", "active": false, "components": [ { "type": "VexaEngine.Tests.Recorder" } ] },
          {
            "name": "Panel",
            "components": [ { "type": "TemplateGauge", "enabled": false, "fields": { "kind": 2, "_progress": 0.25 } } ],
            "children": [ { "name": "Anchor", "transform": { "position": [0, 1, 0] } } ]
          }
        ]
      }
    }
    """;

    readonly AssetBundle comm;
    readonly AssetBundle pages;

    public TemplateTests()
    {
        // The writer's name has a directory, yet the template asks for "comm.vexa3d", so the
        // lookup has to match on the file name.
        var c = new BundleWriter("pkg/comm.vexa3d");
        c.Add("shared.txt", AssetKind.Text, Utf8("from comm"));
        comm = AssetBundle.LoadFromMemory(c.ToArray())!;
        pages = Load("pkg/pages.vexa3d", Page);
        // The Recorder on the Script child reports here, so a fresh list per test keeps one test's
        // calls out of the next.
        Recorder.Shared = new List<string>();
    }

    public override void Dispose()
    {
        Recorder.Shared = null;
        base.Dispose();
    }

    /// <summary>
    /// Builds a bundle with the given template under a fixed asset name, plus strings.json. Pass
    /// false for dependsOnComm when the test should not reach assets in comm through a dependency.
    /// </summary>
    static AssetBundle Load(string name, string template, bool dependsOnComm = true)
    {
        var w = new BundleWriter(name);
        if (dependsOnComm) w.AddDependency("pkg/comm.vexa3d");
        w.Add("Page.template.json", AssetKind.Template, Utf8(template));
        w.Add("strings.json", AssetKind.Text, Utf8("{\"title\":\"Vexa\"}"));
        return AssetBundle.LoadFromMemory(w.ToArray())!;
    }

    [Fact]
    public void Instantiating_builds_the_tree_with_transforms_and_every_field_kind()
    {
        var root = pages.LoadAsset<ObjectTemplate>("Page.template.json")!.Instantiate();
        var page = root.GetComponent<TemplatePage>()!;

        Assert.Equal("Page", root.Name);
        Assert.Equal(5, root.Layer);
        Assert.Equal("Launch", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        // Compared to three decimals because the angle is stored as a rotation and converted back.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);

        Assert.Equal(7, page.count);
        Assert.Equal(1.5f, page.speed);
        // Exceeds the int maximum of 2147483647, so the number must be read as a 64-bit value.
        Assert.Equal(9000000000L, page.big);
        Assert.Equal((byte)200, page.small);
        Assert.Equal("Hello", page.title);
        Assert.True(page.visible);
        // In #FF8000 the middle pair 80 is 128, giving 128 / 255 for green; with no alpha pair the
        // colour is opaque.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), page.tint);
        Assert.Equal(new Color32(10, 20, 30, 40), page.tint32);
        Assert.Equal(new Vector3(0.5f, -1, 2), page.offset);
        Assert.Equal(new Vector2(3, 4), page.size);
        Assert.Equal(Quaternion.Identity, page.turn);
        Assert.Equal([1, 2, 3], page.steps);
        Assert.Equal(["a", "b"], page.names);
        Assert.Equal(GaugeKind.SliderAndNumber, page.mode);
        // The field starts at 1, so null here shows that the template's null was applied and not
        // skipped.
        Assert.Null(page.optional);
        Assert.Equal(4, page.layout.columns);
        Assert.Equal("grid", page.layout.label);

        var script = root.Transform.Find("Script")!.SceneObject;
        var panel = root.Transform.Find("Panel")!.SceneObject;
        Assert.Same(script, page.script);
        Assert.Same(root.Transform.Find("Panel/Anchor"), page.anchor);
        // The ref names the object Panel, but the field's type is TemplateGauge, so the component
        // on that object is what gets assigned.
        Assert.Same(panel.GetComponent<TemplateGauge>(), page.ProgressBar);
        // Given as 2 in the template, which is the third member counting from 0.
        Assert.Equal(GaugeKind.InnerMove, page.ProgressBar!.kind);
        Assert.Equal(0.25f, page.ProgressBar._progress);
        Assert.False(page.ProgressBar.Enabled);
        Assert.Same(pages.LoadAsset<TextAsset>("strings.json"), page.strings);
        Assert.Equal("from comm", page.shared!.Text);
    }

    [Fact]
    public void The_lifecycle_runs_after_fields_are_set_and_respects_inactive_children()
    {
        var root = pages.LoadAsset<ObjectTemplate>("Page.template.json")!.Instantiate();
        var page = root.GetComponent<TemplatePage>()!;
        // These two values were copied inside OnCreated, so they prove that plain fields and
        // references were filled before it ran.
        Assert.Equal("Hello", page.TitleWhenCreated);
        Assert.NotNull(page.GaugeWhenCreated);
        // Instantiate runs the first two callbacks before it returns; OnFirstFrame waits until a
        // frame is run.
        Assert.Equal(["Created", "Enabled"], page.Calls);
        Host.RunFrames(1);
        Assert.Equal(["Created", "Enabled", "FirstFrame"], page.Calls);

        Assert.True(root.ActiveSelf);
        var script = root.Transform.Find("Script")!.SceneObject;
        Assert.False(script.ActiveSelf);
        // The Script child is built inactive, so even its Created callback is held back until
        // SetActive(true).
        Assert.Empty(Recorder.Shared!);
        script.SetActive(true);
        Assert.Equal(["Script:Created", "Script:Enabled"], Recorder.Shared);
    }

    [Fact]
    public void Each_instance_is_a_separate_tree_under_the_given_parent()
    {
        var template = pages.LoadAsset<ObjectTemplate>("Page.template.json")!;
        var holder = new SceneObject("Holder");
        var a = template.Instantiate(holder.Transform);
        var b = template.Instantiate(holder.Transform);
        Assert.NotSame(a, b);
        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Equal(2, holder.Transform.ChildCount);
        // References must resolve within their own instance: the two pages hold different gauges,
        // and the second page's gauge is the one under its own Panel.
        Assert.NotSame(a.GetComponent<TemplatePage>()!.ProgressBar, b.GetComponent<TemplatePage>()!.ProgressBar);
        Assert.Same(b.Transform.Find("Panel")!.SceneObject.GetComponent<TemplateGauge>(), b.GetComponent<TemplatePage>()!.ProgressBar);
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only the doubled pair inserts
    /// text. The argument goes in unescaped, so it must be valid JSON members. The child Bar has no
    /// components, which lets a case refer to an existing object that lacks a gauge.
    /// </summary>
    static string WithPageFields(string fields) => $$"""
        { "root": { "name": "Page", "children": [ { "name": "Bar" } ],
          "components": [ { "type": "TemplatePage", "fields": { {{fields}} } } ] } }
        """;

    /// <summary>
    /// Cases cover unknown types, fields and keys, arrays of the wrong length, JSON cut off midway
    /// and a missing root. The second puts the fault in a child, and the message must name that
    /// child rather than the root.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": { "name": "P", "components": [ { "type": "NoSuchComponent" } ] } }""", "object 'P': component type 'NoSuchComponent' is not known")]
    [InlineData("""{ "root": { "name": "P", "children": [ { "name": "C", "components": [ { "type": "TemplateGauge", "fields": { "_missing": 1 } } ] } ] } }""", "object 'C', component 'TemplateGauge': no field named '_missing'")]
    [InlineData("""{ "root": { "name": "P", "rect": { "anchor": [0, 0] } } }""", "object 'P': rect has unknown key \"anchor\"")]
    [InlineData("""{ "root": { "name": "P", "rect": { "pivot": [0, 0, 1] } } }""", "rect \"pivot\" must be an array of 2 numbers")]
    [InlineData("""{ "root": { "name": "P", "colour": 3 } }""", "object 'P' has unknown key \"colour\"")]
    [InlineData("""{ "root": { "name": "P", "transform": { "position": [1, 2] } } }""", "transform \"position\" must be an array of 3 numbers")]
    [InlineData("""{ "root": { "name": "P" """, "not valid JSON")]
    [InlineData("""{ "nodes": [] }""", "\"root\" node")]
    public void Malformed_templates_name_the_template_and_the_item(string json, string expected)
    {
        var b = Load("pkg/bad.vexa3d", json, dependsOnComm: false);
        // Taken after the bundle is loaded, so the later comparison shows just what the failed
        // instantiation left. No frame runs in between, so nothing may remain at the moment of the
        // throw.
        var before = SceneObjectCount();
        var e = Assert.Throws<TemplateException>(() => b.LoadAsset<ObjectTemplate>("Page.template.json")!.Instantiate());
        Assert.Contains("template 'pkg/bad.vexa3d:Page.template.json'", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(before, SceneObjectCount());
    }

    /// <summary>
    /// Each case sets one field of TemplatePage to a value it cannot take. For example, 300 does
    /// not fit the byte field small, whose maximum is 255, and 1.5 is refused for the int field
    /// count rather than rounded.
    /// </summary>
    [Theory]
    [InlineData("\"mode\": \"Sideways\"", "field 'mode': 'Sideways' is not a value of GaugeKind")]
    [InlineData("\"count\": 1.5", "field 'count': expected a whole number")]
    [InlineData("\"small\": 300", "field 'small': 300 is out of range")]
    [InlineData("\"title\": 5", "field 'title': expected text")]
    [InlineData("\"tint\": \"orange\"", "field 'tint': 'orange' is not a colour")]
    [InlineData("\"offset\": [1, 2]", "field 'offset': expected an array of 3 numbers")]
    [InlineData("\"script\": { \"ref\": \"Nowhere\" }", "field 'script': no object 'Nowhere' in the template")]
    [InlineData("\"_progressBar\": { \"ref\": \"Bar\" }", "field '_progressBar': object 'Bar' has no TemplateGauge")]
    [InlineData("\"script\": \"Bar\"", "field 'script': a SceneObject is given as {\"ref\": \"path\"}")]
    [InlineData("\"strings\": { \"asset\": \"nothing.txt\" }", "field 'strings': asset 'nothing.txt' not found")]
    [InlineData("\"shared\": { \"asset\": \"shared.txt\", \"bundle\": \"other.vexa3d\" }", "bundle 'other.vexa3d' is not loaded")]
    [InlineData("\"layout\": { \"rows\": 2 }", "field 'layout': PageLayout has no field 'rows'")]
    public void Values_that_do_not_fit_name_the_field_and_leave_nothing_behind(string fields, string expected)
    {
        var b = Load("pkg/bad.vexa3d", WithPageFields(fields), dependsOnComm: false);
        var before = SceneObjectCount();
        var e = Assert.Throws<TemplateException>(() => b.LoadAsset<ObjectTemplate>("Page.template.json")!.Instantiate());
        Assert.Contains("template 'pkg/bad.vexa3d:Page.template.json'", e.Message);
        Assert.Contains(expected, e.Message);
        // Gives any clean-up left to the frame loop a chance to finish before objects are counted.
        Host.RunFrames(1);
        Assert.Equal(before, SceneObjectCount());
    }

    [Fact]
    public void A_dependency_that_is_not_loaded_is_named_in_the_error()
    {
        // The pages bundle stays loaded, so the failure appears when the reference into comm is
        // resolved.
        comm.Unload(true);
        var e = Assert.Throws<TemplateException>(() => pages.LoadAsset<ObjectTemplate>("Page.template.json")!.Instantiate());
        Assert.Contains("field 'shared'", e.Message);
        Assert.Contains("bundle 'comm.vexa3d' is not loaded", e.Message);
    }

    [Fact]
    public void An_asset_without_a_bundle_name_is_looked_for_in_the_dependencies_too()
    {
        // This bundle holds just the template and strings.json, so the name "shared", given
        // without extension or bundle, can be found only through the dependency on comm.
        var b = Load("pkg/deps.vexa3d", WithPageFields("\"shared\": { \"asset\": \"shared\" }"));
        var page = b.LoadAsset<ObjectTemplate>("Page.template.json")!.Instantiate().GetComponent<TemplatePage>()!;
        Assert.Equal("from comm", page.shared!.Text);
    }

    [Fact]
    public void A_scene_can_be_made_from_a_template()
    {
        var template = pages.LoadAsset<ObjectTemplate>("Page.template.json")!;
        Scenes.Register("FromTemplate", _ => template.Instantiate());
        Scenes.Load("FromTemplate");
        // Loading a scene is not relied on to finish inside the Load call, so frames run until it
        // is listed.
        Host.RunUntil(() => Scenes.GetLoaded("FromTemplate") is not null, maxFrames: 5);
        var page = Assert.Single(Scenes.GetLoaded("FromTemplate")!.RootObjects);
        Assert.Equal("Page", page.Name);
        Host.RunFrames(1);
        // The exact list also shows that FirstFrame ran once, although frames may already have
        // passed while the scene loaded.
        Assert.Equal(["Created", "Enabled", "FirstFrame"], page.GetComponent<TemplatePage>()!.Calls);
    }

    /// <summary>
    /// Skips objects already marked destroyed, which the world's list could still hold.
    /// </summary>
    int SceneObjectCount() => Host.World.Objects.Count(o => !o.IsDestroyed);
}
