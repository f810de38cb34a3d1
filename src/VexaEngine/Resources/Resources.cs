namespace VexaEngine;

/// <summary>
/// The built-in resource store: a folder shipped beside the executable ("Resources"). A resource is
/// named by its path below the folder, with or without its extension ("ui/title" finds
/// "ui/title.txt"). Text and bytes load as text assets, "*.template.json" as object templates,
/// other kinds through the engine type registered for them, else as their stored bytes.
/// </summary>
public static class Resources
{
    static string? root;
    static readonly Dictionary<(string, Type), object> Cache = new();
    static readonly object Gate = new();

    public static string Root
    {
        get => root ?? System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");
        set { root = value; lock (Gate) Cache.Clear(); }
    }

    public static void ResetRoot() => Root = null!;

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource as the type, or null when there is none (or it does not fit the type).</summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var file = Locate(path, type);
        if (file is null) return null;
        lock (Gate) if (Cache.TryGetValue((file, type), out var hit)) return hit;
        byte[] bytes;
        try { bytes = ContentFile.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"built-in resource '{path}' cannot be read: {e.Message}"); return null; }
        return Make(path, file, type, bytes);
    }

    public static ResourceLoadOperation LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceLoadOperation LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var op = new ResourceLoadOperation(path);
        var file = Locate(path, type);
        Task.Run(() =>
        {
            byte[]? bytes = null;
            if (file is not null)
                try { bytes = ContentFile.ReadAllBytes(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"built-in resource '{path}' cannot be read: {e.Message}"); }
            MainThread.Post(() =>
            {
                object? asset = null;
                if (file is not null && bytes is not null)
                {
                    lock (Gate) Cache.TryGetValue((file, type), out asset);
                    asset ??= Make(path, file, type, bytes);
                }
                op.Finish(asset);
            });
        });
        return op;
    }

    /// <summary>
    /// Sprites: every sprite of the image resource at the path, as its "name.sprites.json" beside it
    /// slices it, or one sprite over the whole image. Otherwise every resource in the folder at the
    /// path (not below it) that fits the type, in name order.
    /// </summary>
    public static object[] LoadAll(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Sprite) && Locate(path, typeof(EncodedAsset)) is { } image && AssetKinds.FromFileName(image) == AssetKind.Texture)
            return SpritesOf(path, image);
        var dir = Full(path);
        if (dir is null || !Directory.Exists(dir)) return [];
        var list = new List<object>();
        foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
        {
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            if (Load(rel, type) is { } o) list.Add(o);
        }
        return list.ToArray();
    }

    public static T[] LoadAll<T>(string path) where T : class => LoadAll(path, typeof(T)).Cast<T>().ToArray();

    static object[] SpritesOf(string path, string image)
    {
        lock (Gate) if (Cache.TryGetValue((image, typeof(Sprite[])), out var hit)) return (object[])hit;
        var decode = AssetDecoders.Find(AssetKind.Texture, typeof(Texture2D));
        if (decode is null) { Log.Error($"built-in resource '{path}': no texture decoder is registered"); return []; }
        Texture2D texture;
        try { texture = (Texture2D)decode(System.IO.Path.GetFileNameWithoutExtension(image), ContentFile.ReadAllBytes(image)); }
        catch (Exception e) { Log.Error($"built-in resource '{path}' cannot be decoded as a texture: {e.Message}"); return []; }
        var sheet = System.IO.Path.ChangeExtension(image, null) + ".sprites.json";
        var sprites = new List<object>();
        if (!File.Exists(sheet))
        {
            var s = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, 1, SpriteMeshType.FullRect);
            s.Name = texture.Name;
            sprites.Add(s);
        }
        else
        {
            try { sprites.AddRange(SpriteSheet.Read(ContentFile.ReadAllBytes(sheet, ContentLimits.MaxTextBytes), texture)); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { Log.Error($"built-in resource '{path}': {sheet}: {e.Message}"); return []; }
        }
        var all = sprites.ToArray();
        lock (Gate) Cache[(image, typeof(Sprite[]))] = all;
        return all;
    }

    /// <summary>Forgets what was made from the store (textures and sprites on a device that is being dropped); later loads make them again.</summary>
    internal static void Forget()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Forgets every cached resource, so what nothing holds any more can be collected; later loads read again.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (Gate) Cache.Clear();
        GC.Collect();
    }

    /// <summary>Releases a loaded resource; the next load reads it again.</summary>
    public static void UnloadAsset(object? asset)
    {
        if (asset is null) return;
        lock (Gate)
            foreach (var k in Cache.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToList())
                Cache.Remove(k);
        if (asset is Sprite sprite)
        {
            // A sprite goes with its texture, and a sprite of a sliced resource with its whole sheet.
            lock (Gate)
                foreach (var k in Cache.Where(p => p.Value is object[] arr && arr.Contains(sprite)).Select(p => p.Key).ToList())
                    Cache.Remove(k);
            sprite.Texture.Dispose();
            return;
        }
        if (asset is AssetObject a) a.Release();
        else if (asset is IDisposable d) d.Dispose();
    }

    static object? Make(string path, string file, Type type, byte[] bytes)
    {
        var kind = AssetKinds.FromFileName(file);
        string name = System.IO.Path.GetFileNameWithoutExtension(file); // resources go by name, not file name
        object? made;
        Type natural = kind switch
        {
            AssetKind.Template => typeof(ObjectTemplate),
            AssetKind.Text or AssetKind.Bytes => typeof(TextAsset),
            _ => typeof(EncodedAsset),
        };
        if (type.IsAssignableFrom(natural))
            made = kind switch
            {
                AssetKind.Template => new ObjectTemplate("Resources/" + path, bytes),
                AssetKind.Text or AssetKind.Bytes => new TextAsset(name, bytes),
                _ => new EncodedAsset(name, kind, bytes),
            };
        else if (type == typeof(TextAsset))
            made = new TextAsset(name, bytes); // any file can be had as its bytes
        else if (AssetDecoders.Find(kind, type) is { } decode)
        {
            try { made = decode(name, bytes); }
            catch (Exception e) { Log.Error($"built-in resource '{path}' cannot be decoded as {type.Name}: {e.Message}"); return null; }
        }
        else return null;
        lock (Gate) Cache[(file, type)] = made;
        return made;
    }

    // The file of a resource path: the exact file, else one whose name is the path's name plus an extension.
    static string? Locate(string path, Type type)
    {
        var full = Full(path);
        if (full is null) return null;
        if (File.Exists(full)) return full;
        var dir = System.IO.Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var stem = System.IO.Path.GetFileName(full);
        var candidates = Directory.GetFiles(dir, stem + ".*").Order(StringComparer.Ordinal).ToList();
        if (type == typeof(ObjectTemplate))
            return candidates.FirstOrDefault(c => c.EndsWith(AssetKinds.TemplateSuffix, StringComparison.OrdinalIgnoreCase));
        // A plain extension only ("a.txt" for "a", not "a.b.txt"), preferring the kinds that fit the type.
        var plain = candidates.Where(c => System.IO.Path.GetFileNameWithoutExtension(c) == stem).ToList();
        return plain.FirstOrDefault(c => Fits(AssetKinds.FromFileName(c), type)) ?? (type == typeof(TextAsset) ? plain.FirstOrDefault() : null);
    }

    static bool Fits(AssetKind kind, Type type) => kind switch
    {
        AssetKind.Template => type.IsAssignableFrom(typeof(ObjectTemplate)),
        AssetKind.Text or AssetKind.Bytes => type.IsAssignableFrom(typeof(TextAsset)),
        _ => type.IsAssignableFrom(typeof(EncodedAsset)) || AssetDecoders.Find(kind, type) is not null,
    };

    // Paths stay inside the store: no rooted paths, no "..".
    static string? Full(string path)
    {
        if (string.IsNullOrEmpty(path) || System.IO.Path.IsPathRooted(path)) return null;
        var rootFull = System.IO.Path.GetFullPath(Root);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(rootFull, path.Replace('\\', '/')));
        var rel = System.IO.Path.GetRelativePath(rootFull, full);
        if (rel == ".." || rel.StartsWith(".." + System.IO.Path.DirectorySeparatorChar) || System.IO.Path.IsPathRooted(rel)) return null;
        return full;
    }
}
