/*
 * Turns the JSON bytes of a template into a checked tree of TemplateNode objects plus the list of
 * assets it mentions. Parse runs the steps in a fixed order: BadText walks the raw JSON, ReadNode
 * builds the nodes recursively, the object count is checked, and Scan then goes through the
 * component fields. Scan has to come last because a "ref" may name an object that appears later in
 * the text. MarkerOf is shared with TemplateValues, so checking and building agree on what counts
 * as a marker.
 */
using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// The data form of an object template, JSON:
/// <c>{"root": node}</c>, a node being <c>{"name", "active", "layer", "tag", "transform" | "rect",
/// "components": [{"type", "enabled", "fields": {...}}], "children": [node...]}</c>.
/// Field values are plain JSON, <c>{"ref": "Path/To/Object"}</c> for an object of the template,
/// <c>{"asset": "name", "bundle": "other.vexa3d"}</c> for a bundle asset, or
/// <c>{"resource": "path"}</c> for a built-in resource. Parsing checks the shape and every
/// object reference; types and fields are checked when the template is built.
/// </summary>
public sealed class TemplateDocument
{
    /// <summary>
    /// The default comparer is case-sensitive, so "Name" is as unknown as a misspelt key. ReadNode
    /// rejects unknown keys instead of skipping them, so a key added to the format must be listed
    /// here as well as read there.
    /// </summary>
    static readonly HashSet<string> NodeKeys = ["name", "active", "layer", "tag", "transform", "rect", "components", "children"];
    static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];
    static readonly HashSet<string> TransformKeys = ["position", "rotation", "scale"];

    /// <summary>
    /// Private and called from Parse alone, so a document that exists has passed the shape, count
    /// and reference checks.
    /// </summary>
    TemplateDocument(string label, TemplateNode root, List<TemplateAssetReference> assets)
    {
        Label = label;
        Root = root;
        AssetReferences = assets;
    }

    public string Label { get; }
    public TemplateNode Root { get; }
    /// <summary>
    /// One entry for each asset or resource marker, in depth-first node order; an asset used by two
    /// fields is listed twice, each entry with its own place.
    /// </summary>
    public IReadOnlyList<TemplateAssetReference> AssetReferences { get; }

    public static TemplateDocument Parse(byte[] json, string label)
    {
        JsonDocument doc;
        // With no MaxDepth set, the parser stops at 64 levels of nesting and throws a
        // JsonException, which becomes a TemplateException here. That bound also limits how deep
        // BadText, ReadNode and Scan can recurse.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new TemplateException($"template '{label}': not valid JSON: {e.Message}"); }
        using (doc)
        {
            // Every text is checked once here, so that reading one later never fails on an escape
            // that is no character (a lone surrogate), and every number once as it is used.
            if (BadText(doc.RootElement) is { } bad) throw new TemplateException($"template '{label}': {bad}");
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("root", out var rootEl))
                throw new TemplateException($"template '{label}': the top level must be an object with a \"root\" node");
            // The elements of a JsonDocument die with it at the end of the using block, while
            // field values and transform data live on in the nodes. Cloning the root first
            // detaches the tree; the Clone calls further down then cost no extra memory.
            var root = ReadNode(rootEl.Clone(), null, label);
            int objects = root.DepthFirst().Count();
            // The tree is complete by now, so the limit caps what a build would create, not what
            // parsing allocates. A count equal to the limit still passes.
            if (objects > ContentLimits.MaxTemplateObjects)
                throw new TemplateException($"template '{label}': {objects} objects, more than the {ContentLimits.MaxTemplateObjects} a template may build");
            var assets = new List<TemplateAssetReference>();
            foreach (var n in root.DepthFirst())
                foreach (var c in n.Components)
                    foreach (var (field, value) in c.Fields)
                        Scan(value, root, label, $"object '{n.Where}', component '{c.TypeName}', field '{field}'", assets);
            return new TemplateDocument(label, root, assets);
        }
    }

    /// <summary>
    /// Gives null when all texts decode, else a message for the caller to prefix with the
    /// template's label. GetString and Name are called only for the InvalidOperationException they
    /// throw on a bad escape; numbers, booleans and null have no text to test.
    /// </summary>
    static string? BadText(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: _ = e.GetString(); break;
                case JsonValueKind.Array:
                    foreach (var x in e.EnumerateArray()) if (BadText(x) is { } b) return b;
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        if (BadText(p.Value) is { } b) return b;
                    }
                    break;
            }
            return null;
        }
        catch (InvalidOperationException) { return "a text holds an escape that is no character (a lone surrogate)"; }
    }

    /// <summary>A JSON number that a float holds as a finite value.</summary>
    static bool FiniteNumber(JsonElement x) => x.ValueKind == JsonValueKind.Number && x.TryGetDouble(out var d) && float.IsFinite((float)d);

    // parentPath: null for the root, "" for a child of the root.
    static TemplateNode ReadNode(JsonElement e, string? parentPath, string label)
    {
        // Until the name is read, an error can only point at the parent, hence Show(parentPath);
        // once "where" is set, messages name the object itself.
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException($"template '{label}': a node under '{Show(parentPath)}' is not an object");
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw new TemplateException($"template '{label}': a node under '{Show(parentPath)}' has no \"name\"");
        string name = nameEl.GetString()!;
        // Paths are joined and split on '/', so a name such as "A/B" would look like B under A and
        // FindNode could not reach it.
        if (name.Contains('/')) throw new TemplateException($"template '{label}': node name '{name}' contains '/'");
        // The root's own name is left out of all paths. For a root "Hud" holding "Panel" holding
        // "Bar", the paths are "", "Panel" and "Panel/Bar", from a parentPath of null, then "",
        // then "Panel".
        string path = parentPath is null ? "" : parentPath.Length == 0 ? name : parentPath + "/" + name;
        string where = path.Length == 0 ? name : path;
        foreach (var p in e.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw new TemplateException($"template '{label}': object '{where}' has unknown key \"{p.Name}\"");

        bool active = Bool(e, "active", true, label, where);
        int layer = 0;
        // TryGetInt32 writes straight into layer, which stays 0 when the key is absent. It refuses
        // anything not written as a plain integer, so 3.5 and 3.0 both fail, as do -1 and 32
        // through the range test.
        if (e.TryGetProperty("layer", out var l))
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out layer) || layer is < 0 or > 31)
                throw new TemplateException($"template '{label}': object '{where}': \"layer\" must be a whole number 0..31");
        string? tag = null;
        if (e.TryGetProperty("tag", out var t))
            tag = t.ValueKind == JsonValueKind.String ? t.GetString() : throw new TemplateException($"template '{label}': object '{where}': \"tag\" must be text");

        bool hasTransform = e.TryGetProperty("transform", out var tr), hasRect = e.TryGetProperty("rect", out var rect);
        if (hasTransform && hasRect) throw new TemplateException($"template '{label}': object '{where}' has both \"transform\" and \"rect\"");
        JsonElement? transformData = null;
        if (hasTransform)
        {
            if (tr.ValueKind != JsonValueKind.Object) throw new TemplateException($"template '{label}': object '{where}': \"transform\" must be an object");
            foreach (var p in tr.EnumerateObject())
            {
                if (!TransformKeys.Contains(p.Name)) throw new TemplateException($"template '{label}': object '{where}': transform has unknown key \"{p.Name}\"");
                // The -1 marks a value that is no array and makes n > 0 false below, so
                // EnumerateArray, which throws on other kinds, is not reached. FiniteNumber tests
                // the value as a float, so 1e39 is refused although a double can hold it.
                int n = p.Value.ValueKind == JsonValueKind.Array ? p.Value.GetArrayLength() : -1;
                bool numbers = n > 0 && p.Value.EnumerateArray().All(FiniteNumber);
                bool fits = p.Name == "rotation" ? n is 3 or 4 : n == 3;
                if (!numbers || !fits) throw new TemplateException($"template '{label}': object '{where}': transform \"{p.Name}\" must be an array of {(p.Name == "rotation" ? "3 (Euler degrees) or 4 (quaternion)" : "3")} numbers");
            }
            transformData = tr.Clone();
        }
        else if (hasRect)
        {
            if (rect.ValueKind != JsonValueKind.Object) throw new TemplateException($"template '{label}': object '{where}': \"rect\" must be an object");
            foreach (var p in rect.EnumerateObject())
            {
                // The permitted keys and lengths come from TemplateTransformKinds.RectKeys, and
                // ApplyRect reads the same keys later. A key added to the table alone would pass
                // here and then have no effect.
                if (!TemplateTransformKinds.RectKeys.TryGetValue(p.Name, out var lengths)) throw new TemplateException($"template '{label}': object '{where}': rect has unknown key \"{p.Name}\"");
                int n = p.Value.ValueKind == JsonValueKind.Array ? p.Value.GetArrayLength() : -1;
                // The length test comes first: -1 is in no length list, so EnumerateArray is not
                // called on a non-array. Even "z" must be an array, [5] and not 5.
                if (!lengths.Contains(n) || !p.Value.EnumerateArray().All(FiniteNumber))
                    throw new TemplateException($"template '{label}': object '{where}': rect \"{p.Name}\" must be an array of {string.Join(" or ", lengths)} numbers");
            }
            transformData = rect.Clone();
        }

        var comps = new List<TemplateComponent>();
        if (e.TryGetProperty("components", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw new TemplateException($"template '{label}': object '{where}': \"components\" must be an array");
            int i = 0;
            foreach (var c in cs.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var ty) || ty.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(ty.GetString()))
                    throw new TemplateException($"template '{label}': object '{where}': component {i} has no \"type\"");
                string typeName = ty.GetString()!;
                foreach (var p in c.EnumerateObject())
                    if (!ComponentKeys.Contains(p.Name)) throw new TemplateException($"template '{label}': object '{where}', component '{typeName}' has unknown key \"{p.Name}\"");
                var fields = new List<KeyValuePair<string, JsonElement>>();
                if (c.TryGetProperty("fields", out var fs))
                {
                    if (fs.ValueKind != JsonValueKind.Object) throw new TemplateException($"template '{label}': object '{where}', component '{typeName}': \"fields\" must be an object");
                    // JsonDocument keeps repeated keys, so they must be caught by hand; otherwise
                    // the list would carry two values for one field. Names compare by exact case:
                    // "speed" and "Speed" are two fields.
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var f in fs.EnumerateObject())
                    {
                        if (!seen.Add(f.Name)) throw new TemplateException($"template '{label}': object '{where}', component '{typeName}': field '{f.Name}' is given twice");
                        fields.Add(new(f.Name, f.Value.Clone()));
                    }
                }
                comps.Add(new TemplateComponent { TypeName = typeName, Enabled = Bool(c, "enabled", true, label, where), Fields = fields });
                i++;
            }
        }

        var children = new List<TemplateNode>();
        if (e.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw new TemplateException($"template '{label}': object '{where}': \"children\" must be an array");
            foreach (var c in ch.EnumerateArray())
                children.Add(ReadNode(c, path, label));
        }
        return new TemplateNode
        {
            Name = name, Path = path, Active = active, Layer = layer, Tag = tag,
            TransformKind = hasRect ? "rect" : "transform", TransformData = transformData,
            Components = comps, Children = children,
        };
    }

    static string Show(string? parentPath) => parentPath is null ? "the top" : parentPath.Length == 0 ? "the root" : parentPath;

    /// <summary>
    /// An absent key gives the fallback, but a present one must be a real JSON boolean: null, 1 and
    /// "true" all throw.
    /// </summary>
    static bool Bool(JsonElement e, string key, bool fallback, string label, string where)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new TemplateException($"template '{label}': object '{where}': \"{key}\" must be true or false"),
        };
    }

    /// <summary>A marker object: {"ref"}, {"asset"[, "bundle"]} or {"resource"}; null for plain data.</summary>
    internal static string? MarkerOf(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        // The keys decide, not their values: {"ref": 5} is a marker, and it is left to Scan to
        // refuse the number. An extra key makes it plain data, as in {"ref": "A", "x": 1}, and
        // "bundle" without "asset" is plain data too.
        var names = v.EnumerateObject().Select(p => p.Name).ToList();
        if (names.Count == 1 && names[0] is "ref" or "resource") return names[0];
        if (names.Contains("asset") && names.All(n => n is "asset" or "bundle")) return "asset";
        return null;
    }

    /// <summary>
    /// Checks one field value and all values nested in it, adding the assets it finds to the shared
    /// list. The kind checks on marker values also serve the build, where TemplateValues.Convert
    /// reads the same texts without testing them again.
    /// </summary>
    static void Scan(JsonElement v, TemplateNode root, string label, string where, List<TemplateAssetReference> assets)
    {
        switch (MarkerOf(v))
        {
            case "ref":
                var path = v.GetProperty("ref");
                if (path.ValueKind != JsonValueKind.String) throw new TemplateException($"template '{label}': {where}: \"ref\" must be a path text");
                // Only the object's existence can be checked here, since the field's type is first
                // known when TemplateValues.Convert runs.
                if (FindNode(root, path.GetString()!) is null) throw new TemplateException($"template '{label}': {where}: no object '{path.GetString()}' in the template");
                return;
            case "asset":
                var a = v.GetProperty("asset");
                string? bundle = null;
                // No "bundle" key leaves null, meaning none was named; an empty text or a JSON
                // null is refused.
                if (v.TryGetProperty("bundle", out var b))
                    bundle = b.ValueKind == JsonValueKind.String && b.GetString() is { Length: > 0 } s ? s : throw new TemplateException($"template '{label}': {where}: \"bundle\" must be a bundle file name");
                if (a.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(a.GetString())) throw new TemplateException($"template '{label}': {where}: \"asset\" must be an asset name");
                assets.Add(new TemplateAssetReference(bundle, a.GetString(), null, where));
                return;
            case "resource":
                var r = v.GetProperty("resource");
                if (r.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(r.GetString())) throw new TemplateException($"template '{label}': {where}: \"resource\" must be a resource path");
                assets.Add(new TemplateAssetReference(null, null, r.GetString(), where));
                return;
        }
        // Plain containers are searched to the bottom, and the place grows with each step: an icon
        // in the third entry of a list reads field 'items'[2].icon. Other plain values hold no
        // markers and fall through.
        if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var x in v.EnumerateArray()) Scan(x, root, label, $"{where}[{i++}]", assets);
        }
        else if (v.ValueKind == JsonValueKind.Object)
            foreach (var p in v.EnumerateObject()) Scan(p.Value, root, label, $"{where}.{p.Name}", assets);
    }

    /// <summary>The node at a path from the root ("" or "." is the root itself).</summary>
    public static TemplateNode? FindNode(TemplateNode root, string path)
    {
        if (path is "" or ".") return root;
        var node = root;
        // Each part steps down one level and must match a child's name exactly. Among siblings
        // with equal names the first one wins. An empty part, as in "A//B" or after a leading '/',
        // matches nothing in a parsed tree because ReadNode refuses empty names.
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null) return null;
        }
        return node;
    }
}
