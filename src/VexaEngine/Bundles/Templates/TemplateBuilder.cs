/*
 * Turns a parsed template into live scene objects, or throws and destroys what it had built. Build
 * makes a fresh builder for each copy, and Run drives it: Check resolves each node into a Plan,
 * then separate passes create the objects, add components and fill fields. The built map links
 * template nodes to their new objects. During the field pass, the builder serves as the resolver
 * that turns references to objects, assets and resources into values. The passes must keep their
 * order, because a field may refer to an object or component anywhere in the tree.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// Builds a template's scene objects: everything is checked first, then the tree is built with its
/// root inactive, fields are filled, and only then is the root activated, so components see the
/// lifecycle of any new object with their fields already set.
/// </summary>
internal sealed class TemplateBuilder : TemplateValues.IResolver
{
    readonly TemplateDocument doc;
    readonly AssetBundle? bundle;
    /// <summary>
    /// Keyed by node identity, so two nodes with the same content still get an object each.
    /// </summary>
    readonly Dictionary<TemplateNode, SceneObject> built = new(ReferenceEqualityComparer.Instance);
    string L => $"template '{doc.Label}'";

    TemplateBuilder(TemplateDocument doc, AssetBundle? bundle) { this.doc = doc; this.bundle = bundle; }

    public static SceneObject Build(TemplateDocument doc, AssetBundle? bundle, Transform? parent)
        => new TemplateBuilder(doc, bundle).Run(parent);

    /// <summary>
    /// What Check found for one node, so the later passes need no type lookups. A null ApplyKind
    /// means the plain position, rotation and scale of ApplyTransform.
    /// </summary>
    sealed record Plan(TemplateNode Node, Type TransformType, Action<Transform, JsonElement>? ApplyKind, List<(TemplateComponent Data, Type Type, List<(TemplateMember Member, JsonElement Value)> Fields)> Components);

    SceneObject Run(Transform? parent)
    {
        if (EngineHost.Current is null) throw new InvalidOperationException($"{L}: no engine host is running");
        // ToList forces all checks to run now; left lazy, they would interleave with object
        // creation. The passes below also need the root first and each parent ahead of its
        // children.
        var plans = doc.Root.DepthFirst().Select(Check).ToList();
        SceneObject? root = null;
        try
        {
            foreach (var p in plans)
            {
                var o = new SceneObject(p.Node.Name, p.TransformType);
                // Deactivated before any component is added, which holds back activation until the
                // fields are set.
                if (root is null) { root = o; o.SetActive(false); }
                else
                {
                    o.SetActive(p.Node.Active);
                    o.Transform.SetParent(built[ParentOf(p.Node)!].Transform, false);
                }
                built[p.Node] = o;
                o.Layer = p.Node.Layer;
                if (p.Node.Tag is not null) o.Tag = p.Node.Tag;
                // Applied after parenting, since the stored values are local to the parent.
                if (p.Node.TransformData is { } td)
                {
                    if (p.ApplyKind is not null) p.ApplyKind(o.Transform, td);
                    else ApplyTransform(o.Transform, td);
                }
            }
            // All components on all objects are added before any field is filled, so a reference
            // to a component on a later object already finds it.
            var components = new List<(Component, List<(TemplateMember, JsonElement)>, Plan, TemplateComponent)>();
            foreach (var p in plans)
                foreach (var (data, type, fields) in p.Components)
                {
                    var c = built[p.Node].AddComponent(type);
                    c.Enabled = data.Enabled;
                    components.Add((c, fields, p, data));
                }
            foreach (var (c, fields, p, data) in components)
                foreach (var (f, v) in fields)
                {
                    var where = $"{L}: object '{p.Node.Where}', component '{data.TypeName}', field '{f.Name}'";
                    var value = TemplateValues.Convert(v, f.Type, this, where);
                    try { f.Set(c, value); }
                    catch (Exception e) when (e is ArgumentException or TargetInvocationException)
                    {
                        throw new TemplateException($"{where}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}", e);
                    }
                }
            // Joined to the caller's hierarchy only once the fields are filled, so a failed
            // conversion never shows a half-built tree under the parent.
            if (parent is not null) root!.Transform.SetParent(parent, false);
        }
        catch
        {
            // The root is handled apart from the map because it can fail before being entered
            // there. It usually occurs in both, so DestroyNow has to accept an object already
            // destroyed.
            if (root is not null) SceneObject.DestroyNow(root);
            foreach (var o in built.Values) SceneObject.DestroyNow(o);
            throw;
        }
        // A template whose root is stored as inactive is returned inactive.
        root!.SetActive(doc.Root.Active);
        return root;
    }

    /// <summary>
    /// Drops the last path segment: "a/b/c" looks up "a/b", while "a" has no slash and belongs to
    /// the root. Not meant for the root itself, which Run never passes.
    /// </summary>
    TemplateNode? ParentOf(TemplateNode n)
    {
        int slash = n.Path.LastIndexOf('/');
        return slash < 0 ? doc.Root : TemplateDocument.FindNode(doc.Root, n.Path[..slash]);
    }

    /// <summary>
    /// Resolves types and field names without creating anything. Values are not converted here, so
    /// one that does not fit its field shows up only in the field pass and is undone by Run's
    /// cleanup.
    /// </summary>
    Plan Check(TemplateNode n)
    {
        Type tt = typeof(Transform);
        Action<Transform, JsonElement>? apply = null;
        if (n.TransformKind != "transform")
        {
            if (!TemplateTransformKinds.TryGet(n.TransformKind, out var kind))
                throw new TemplateException($"{L}: object '{n.Where}' has a \"{n.TransformKind}\", and no such transform kind is registered in this build");
            (tt, apply) = kind;
        }
        var comps = new List<(TemplateComponent, Type, List<(TemplateMember, JsonElement)>)>();
        foreach (var c in n.Components)
        {
            var type = TemplateTypes.Component(c.TypeName, out var ambiguity);
            if (type is null)
                throw new TemplateException(ambiguity is null
                    ? $"{L}: object '{n.Where}': component type '{c.TypeName}' is not known"
                    : $"{L}: object '{n.Where}': component type '{c.TypeName}' is ambiguous ({ambiguity}); give its full name");
            // The transform type is fixed when the object is constructed, so it comes from the
            // node's transform kind and cannot be added later.
            if (typeof(Transform).IsAssignableFrom(type))
                throw new TemplateException($"{L}: object '{n.Where}': '{c.TypeName}' is a transform kind, not a component to add");
            var fields = new List<(TemplateMember, JsonElement)>();
            foreach (var (name, value) in c.Fields)
            {
                var f = TemplateTypes.Member(type, name) ?? throw new TemplateException($"{L}: object '{n.Where}', component '{c.TypeName}': no field named '{name}'");
                fields.Add((f, value));
            }
            comps.Add((c, type, fields));
        }
        return new Plan(n, tt, apply, comps);
    }

    /// <summary>
    /// Each property is optional, and a missing one leaves the new transform's value alone.
    /// Position and scale need at least three numbers. A rotation of three is taken as Euler
    /// angles, otherwise as x, y, z, w, normalized so that [0, 0, 0, 2] becomes the identity.
    /// </summary>
    static void ApplyTransform(Transform t, JsonElement data)
    {
        float[] F(JsonElement a) => a.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (data.TryGetProperty("position", out var p)) { var f = F(p); t.LocalPosition = new Vector3(f[0], f[1], f[2]); }
        if (data.TryGetProperty("rotation", out var r))
        {
            var f = F(r);
            if (f.Length == 3) t.LocalEulerAngles = new Vector3(f[0], f[1], f[2]);
            else t.LocalRotation = Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (data.TryGetProperty("scale", out var s)) { var f = F(s); t.LocalScale = new Vector3(f[0], f[1], f[2]); }
    }

    // ---- markers ----

    public object? Object(string path, Type wanted, string where)
    {
        var node = TemplateDocument.FindNode(doc.Root, path) ?? throw new TemplateException($"{where}: no object '{path}' in the template");
        var o = built[node];
        // Also true for base types of SceneObject, so a field declared as object receives the
        // scene object and not a component.
        if (wanted.IsAssignableFrom(typeof(SceneObject))) return o;
        if (typeof(Component).IsAssignableFrom(wanted))
            return o.GetComponent(wanted) ?? throw new TemplateException($"{where}: object '{path}' has no {wanted.Name}");
        throw new TemplateException($"{where}: a reference to object '{path}' does not fit {wanted.Name}");
    }

    public object? Asset(string? bundleName, string asset, Type wanted, string where)
    {
        var tried = new List<string>();
        foreach (var b in Candidates(bundleName, tried))
        {
            var o = b.LoadAsset(asset, wanted);
            if (o is not null) return o;
            // An asset that exists but does not fit ends the search with an error; falling through
            // could silently pick a namesake from a dependency.
            if (b.KindOf(asset) is { } kind) throw new TemplateException($"{where}: asset '{asset}' of bundle '{b.Name}' is {kind}, which does not fit {wanted.Name}");
            tried.Add($"'{b.Name}' has no such asset");
        }
        // The tried list is shared with Candidates, which adds the bundles that were not loaded,
        // so the message covers both kinds of miss.
        throw new TemplateException($"{where}: asset '{asset}' not found ({(tried.Count == 0 ? "no bundle to look in" : string.Join("; ", tried))})");
    }

    // The template's own bundle and then its dependencies; or the one bundle named.
    IEnumerable<AssetBundle> Candidates(string? bundleName, List<string> tried)
    {
        if (bundleName is null)
        {
            if (bundle is null) yield break;
            // Its own bundle, then its dependencies breadth first, each once.
            var queue = new Queue<AssetBundle>([bundle]);
            // Seeding it with the starting bundle ends dependency cycles. If A needs B and C, and
            // both need D, the order is A, B, C, D.
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { bundle.Name };
            while (queue.Count > 0)
            {
                var b = queue.Dequeue();
                // Handed out before its dependencies are looked up, so a hit here means they are
                // never consulted.
                yield return b;
                foreach (var d in b.Dependencies)
                {
                    if (!seen.Add(d)) continue;
                    var dep = AssetBundle.FindLoaded(d);
                    if (dep is null) tried.Add($"dependency '{d}' is not loaded");
                    else queue.Enqueue(dep);
                }
            }
            yield break;
        }
        var found = FindBundle(bundleName);
        if (found is null) tried.Add($"bundle '{bundleName}' is not loaded");
        else yield return found;
    }

    /// <summary>
    /// Tries the nearest match first. From bundle "app/ui", the name "common" is looked up as
    /// "app/common", then as "common", then as the last loaded bundle whose final path segment is
    /// "common". A name containing a slash can match only exactly, since a final segment has none.
    /// </summary>
    AssetBundle? FindBundle(string name)
    {
        if (bundle is not null)
        {
            int slash = bundle.Name.LastIndexOf('/');
            if (!name.Contains('/') && slash >= 0 && AssetBundle.FindLoaded(bundle.Name[..(slash + 1)] + name) is { } sibling) return sibling;
        }
        if (AssetBundle.FindLoaded(name) is { } exact) return exact;
        // A bundle of the same file name in another package (sub apps share the main app's common bundle).
        return AssetBundle.GetAllLoadedAssetBundles().LastOrDefault(b =>
            string.Equals(b.Name[(b.Name.LastIndexOf('/') + 1)..], name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A missing resource becomes an exception, so a null never reaches the field.
    /// </summary>
    public object? Resource(string path, Type wanted, string where)
        => Resources.Load(path, wanted) ?? throw new TemplateException($"{where}: built-in resource '{path}' of type {wanted.Name} not found");
}
