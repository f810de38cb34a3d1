/*
 * Supplies the component, struct and enum types that template JSON names and fills in the template
 * tests. TemplatePage also copies some of its fields when OnCreated runs, so a test can tell
 * whether they were set before the lifecycle began.
 */
using System.Numerics;

namespace VexaEngine.Tests.Bundles;

/// <summary>
/// Order matters: templates may give the number instead of the name, and 2 must stay InnerMove.
/// </summary>
public enum GaugeKind { InnerFill, SliderAndNumber, InnerMove }

public struct PageLayout
{
    public int columns;
    public string label;
}

/// <summary>A part the page refers to through a private field.</summary>
public sealed class TemplateGauge : Component
{
    public GaugeKind kind;
    public float _progress;
}

/// <summary>Carries one field of every kind a template can set, and notes what it saw when created.</summary>
public sealed class TemplatePage : Component
{
    public int count;
    public float speed;
    public long big;
    public byte small;
    public string title = "";
    public bool visible;
    public Color tint;
    public Color32 tint32;
    public Vector3 offset;
    public Vector2 size;
    public Quaternion turn;
    public int[] steps = [];
    public List<string> names = new();
    public GaugeKind mode;
    /// <summary>
    /// Starts non-null so that a null from the template shows as a change.
    /// </summary>
    public float? optional = 1;
    public PageLayout layout;
    public SceneObject? script;
    public Transform? anchor;
    public TextAsset? strings;
    public TextAsset? shared;
    /// <summary>
    /// Private on purpose of the test: the template sets it by field name, and ProgressBar reads it
    /// back.
    /// </summary>
    TemplateGauge? _progressBar = null;

    public TemplateGauge? ProgressBar => _progressBar;
    public string? TitleWhenCreated;
    public TemplateGauge? GaugeWhenCreated;
    public List<string> Calls = new();

    protected internal override void OnCreated()
    {
        TitleWhenCreated = title;
        GaugeWhenCreated = _progressBar;
        Calls.Add("Created");
    }

    protected internal override void OnEnabled() => Calls.Add("Enabled");
    protected internal override void OnFirstFrame() => Calls.Add("FirstFrame");
}
