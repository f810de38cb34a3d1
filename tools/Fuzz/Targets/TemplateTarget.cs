/*
 * Writes random object templates as JSON, builds them into scene objects, runs them for a few
 * frames and checks that they are gone after being destroyed. Setup reads the engine's component
 * types by reflection into components, which Node draws from, so it must run before GenerateText.
 * Node writes one object and calls itself for the children, with the budget and the list of paths
 * shared by the whole tree. RunText counts a TemplateException as a refusal, even for a tree as
 * generated.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>
/// Object templates built into scene objects: random trees of the engine's components with their
/// fields and properties set to values of every kind, references to other objects of the tree and to
/// assets that are not there; each built object runs a few frames and is destroyed.
/// </summary>
public sealed class TemplateTarget : JsonTarget
{
    public override string Name => "templates";
    public override string What => "object templates (TemplateDocument.Parse, ObjectTemplate.Instantiate, then frames)";

    HeadlessHost? host;
    (string Type, (string Name, Type Type)[] Members)[] components = [];

    static readonly string[] Types = ["Image", "RawImage", "Text", "Button", "Slider", "ScrollRect", "Canvas", "CanvasGroup", "CanvasScaler",
        "Mask", "RectMask", "LinearLayout", "GridLayout", "ContentSizeFitter", "LayoutElement", "AudioSource", "Camera", "MeshFilter", "Animator"];

    public override long AllocationBound(int inputLength) => 1024L * inputLength + (64L << 20);

    public override void Setup()
    {
        host = new HeadlessHost();
        Audio.UseBackend(new NullAudioBackend());
        var engine = typeof(SceneObject).Assembly;
        // Names with no concrete component in the engine assembly drop out quietly. Enabled is
        // left out of the members because Node writes it itself, as a key beside the fields.
        components = Types.Select(n => engine.GetTypes().FirstOrDefault(t => t.Name == n && typeof(Component).IsAssignableFrom(t)))
            .Where(t => t != null && !t.IsAbstract)
            .Select(t => (t!.Name, t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, f.FieldType))
                .Concat(t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0).Select(p => (p.Name, p.PropertyType)))
                .Where(m => Makeable(m.Item2) && m.Item1 != "Enabled").ToArray()))
            .ToArray();
    }

    /// <summary>
    /// Has to agree with ValueOf: a type let in here without a branch there would be written as an
    /// asset reference, the form its last line keeps for sprites, textures and clips.
    /// </summary>
    static bool Makeable(Type t) => t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect) || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject)
        || t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip);

    protected override string GenerateText(FuzzRandom r)
    {
        var paths = new List<string>();
        var sb = new StringBuilder("{\"root\":");
        int budget = r.Chance(0.02) ? r.Int(2000, 12000) : r.Int(1, 30);
        Node(sb, r, "", 0, ref budget, paths, root: true);
        return sb.Append('}').ToString();
    }

    void Node(StringBuilder sb, FuzzRandom r, string path, int depth, ref int budget, List<string> paths, bool root)
    {
        budget--;
        // A slash would read as a path separator, so it is replaced. The budget falls with every
        // object, so the same word drawn twice gives different names, such as w29 and w12.
        var name = r.Word().Replace("/", "_") + budget;
        // Paths leave out the root's name: the root is "", its child a9 is a9, and that child's
        // child b8 is a9/b8. The path is added before the components are written, so a reference
        // can name this object or an earlier one, and the list is not empty by then.
        var here = root ? "" : path.Length == 0 ? name : path + "/" + name;
        paths.Add(here);
        sb.Append("{\"name\":").Append(Quote(name));
        if (r.Chance(0.2)) sb.Append(",\"active\":").Append(r.Chance(0.5) ? "true" : "false");
        if (r.Chance(0.1)) sb.Append(",\"layer\":").Append(r.Int(0, 32));
        if (r.Chance(0.7)) sb.Append(",\"rect\":{\"anchorMin\":[0,0],\"anchorMax\":[").Append(r.Double().ToString("0.##", CultureInfo.InvariantCulture)).Append(",1],\"sizeDelta\":[")
            .Append(Num(r)).Append(",40]}");
        sb.Append(",\"components\":[");
        int count = r.Int(0, 4);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            var (type, members) = r.Pick(components);
            sb.Append("{\"type\":").Append(Quote(type));
            if (r.Chance(0.1)) sb.Append(",\"enabled\":false");
            sb.Append(",\"fields\":{");
            // Draws may repeat, and DistinctBy keeps a field from being written twice; a component
            // with no members skips Pick, which would have nothing to choose from.
            var chosen = members.Length == 0 ? [] : Enumerable.Range(0, r.Int(0, Math.Min(6, members.Length + 1))).Select(_ => r.Pick(members)).DistinctBy(m => m.Name).ToList();
            for (int j = 0; j < chosen.Count; j++)
            {
                if (j > 0) sb.Append(',');
                sb.Append(Quote(chosen[j].Name)).Append(':').Append(ValueOf(chosen[j].Type, r, paths));
            }
            sb.Append("}}");
        }
        sb.Append(']');
        // Objects deeper than 12 get no children, which limits the recursion even when much budget
        // is left. As the budget is shared, a large first branch can use it up before its siblings
        // get any.
        int children = depth > 12 ? 0 : r.Int(0, budget > 100 ? 40 : 4);
        if (children > 0 && budget > 0)
        {
            sb.Append(",\"children\":[");
            for (int i = 0; i < children && budget > 0; i++)
            {
                if (i > 0) sb.Append(',');
                Node(sb, r, here, depth + 1, ref budget, paths, root: false);
            }
            sb.Append(']');
        }
        sb.Append('}');
    }

    /// <summary>
    /// 1e30 still fits a float, but its square does not, so products of such values reach infinity.
    /// </summary>
    static string Num(FuzzRandom r) => r.Int(6) switch
    {
        0 => "0", 1 => "-1", 2 => "1e30", 3 => "-1e30", 4 => r.Double().ToString("R", CultureInfo.InvariantCulture), _ => r.Int(-1000, 1000).ToString(CultureInfo.InvariantCulture),
    };

    static string ValueOf(Type t, FuzzRandom r, List<string> paths)
    {
        // bool counts as a primitive, so it has to be caught before the IsPrimitive branch would
        // write it as a number.
        if (t == typeof(bool)) return r.Chance(0.5) ? "true" : "false";
        if (t == typeof(string)) return Quote(r.Word());
        if (t.IsEnum) return Quote(r.Pick(Enum.GetNames(t)));
        if (t.IsPrimitive) return t == typeof(float) || t == typeof(double) ? Num(r) : r.Int(-5, 50).ToString(CultureInfo.InvariantCulture);
        if (t == typeof(Vector2)) return $"[{Num(r)},{Num(r)}]";
        if (t == typeof(Vector3)) return $"[{Num(r)},{Num(r)},{Num(r)}]";
        if (t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Rect)) return $"[{Num(r)},{Num(r)},{Num(r)},{Num(r)}]";
        if (t == typeof(Color) || t == typeof(Color32)) return r.Chance(0.5) ? Quote("#" + r.Hex(r.Chance(0.5) ? 6 : 8)) : $"[{Num(r)},{Num(r)},{Num(r)},1]";
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject))
            return "{\"ref\":" + Quote(r.Pick(paths)) + "}";
        return "{\"asset\":" + Quote(r.Word()) + "}";
    }

    protected override Outcome RunText(string text, bool wellFormed)
    {
        var t = new ObjectTemplate("Fuzz", System.Text.Encoding.UTF8.GetBytes(text));
        SceneObject built;
        try { built = t.Instantiate(); }
        // A generated tree can still ask for what does not fit (a reference to an object without the component a field wants).
        catch (TemplateException) { return Outcome.Refuse(wellFormed ? "template refused (as generated)" : "template refused"); }
        // Capture starts once the object is built, so it covers the frames and the destruction.
        // IsDestroyed is read only after one more frame has run.
        using var logs = Log.Capture();
        host!.RunFrames(2);
        SceneObject.Destroy(built);
        host.RunFrames(1);
        if (!built.IsDestroyed) return Outcome.Broken("the built object outlived its destruction");
        // A logged exception is still accepted here and only changes the label, unlike in
        // NativePayloadTarget, where it counts as broken.
        return logs.Entries.Any(e => e.Level == LogLevel.Exception) ? Outcome.Accept("built, a component logged an error") : Outcome.Accept("built and ran");
    }
}
