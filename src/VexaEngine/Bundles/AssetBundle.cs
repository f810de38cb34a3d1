using VexaEngine.Lua;
namespace VexaEngine;

/// <summary>
/// A loaded .vexa3d bundle: its assets by name and type, its dependencies, and the objects loaded
/// from it. Bytes that are not a bundle give a clear result, never an exception from the loaders.
/// </summary>
[LuaBind]
public sealed class AssetBundle
{
    static readonly List<AssetBundle> Loaded = new();
    static readonly object LoadedGate = new();

    readonly BundleContents contents;
    readonly Dictionary<string, BundleEntry> byName = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), object> loadedObjects = new();
    readonly string label;

    AssetBundle(BundleContents contents, string label, string? filePath)
    {
        this.contents = contents;
        this.label = label;
        FilePath = filePath;
        foreach (var e in contents.Entries) byName[e.Name] = e;
    }

    /// <summary>The name the builder gave the bundle (its path in the package, such as "mainapp/mainapp_comm.vexa3d").</summary>
    [LuaMember] public string Name => contents.Name;
    public string? FilePath { get; }
    /// <summary>Direct dependencies, by bundle name.</summary>
    public IReadOnlyList<string> Dependencies => contents.Dependencies;
    public bool IsUnloaded { get; private set; }

    // ---- loading ----

    /// <summary>Parses the bytes; the result says why when they are not a bundle.</summary>
    public static BundleLoadResult TryLoadFromMemory(byte[] bytes, string? label = null)
        => Register(Parse(bytes, label ?? "(bytes)", null));

    /// <summary>The bundle, or null with the reason logged.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string? label = null) => LogFailure(TryLoadFromMemory(bytes, label));

    public static BundleLoadResult TryLoadFromFile(string path) => Register(ParseFile(path));

    public static AssetBundle? LoadFromFile(string path) => LogFailure(TryLoadFromFile(path));

    public static BundleLoadOperation LoadFromMemoryAsync(byte[] bytes, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return RunAsync(() => Parse(bytes, label ?? "(bytes)", null));
    }

    public static BundleLoadOperation LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return RunAsync(() => ParseFile(path));
    }

    static BundleLoadOperation RunAsync(Func<(BundleContents?, BundleLoadResult, string, string?)> parse)
    {
        var op = new BundleLoadOperation();
        Task.Run(() =>
        {
            var parsed = parse();
            MainThread.Post(() => op.Finish(Register(parsed)));
        });
        return op;
    }

    static (BundleContents?, BundleLoadResult, string, string?) ParseFile(string path)
    {
        byte[] bytes;
        try { bytes = ContentFile.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, new BundleLoadResult(null, BundleLoadError.Unreadable, $"bundle file '{path}' cannot be read: {e.Message}"), path, path);
        }
        return Parse(bytes, path, path);
    }

    static (BundleContents?, BundleLoadResult, string, string?) Parse(byte[] bytes, string label, string? path)
    {
        if (bytes is null) return (null, new BundleLoadResult(null, BundleLoadError.NotABundle, $"'{label}' is not a bundle (no bytes)"), label, path);
        try { return (BundleReader.Parse(bytes, label), default, label, path); }
        catch (BundleFormatException e) { return (null, new BundleLoadResult(null, e.Error, e.Message), label, path); }
    }

    static BundleLoadResult Register((BundleContents? Contents, BundleLoadResult Failure, string Label, string? Path) p)
    {
        if (p.Contents is null) return p.Failure;
        var b = new AssetBundle(p.Contents, p.Label, p.Path);
        lock (LoadedGate) Loaded.Add(b);
        return new BundleLoadResult(b, BundleLoadError.None, null);
    }

    static AssetBundle? LogFailure(BundleLoadResult r)
    {
        if (!r.Succeeded) Log.Error(r.Message ?? "bundle load failed");
        return r.Bundle;
    }

    /// <summary>Every bundle loaded and not unloaded, oldest first.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (LoadedGate) return Loaded.ToArray();
    }

    /// <summary>The loaded bundle of that name, the latest one when it is loaded twice.</summary>
    public static AssetBundle? FindLoaded(string name)
    {
        lock (LoadedGate)
            for (int i = Loaded.Count - 1; i >= 0; i--)
                if (string.Equals(Loaded[i].Name, name, StringComparison.OrdinalIgnoreCase)) return Loaded[i];
        return null;
    }

    /// <summary>Unloads every loaded bundle (tests, the end of a run).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(unloadAllObjects);
    }

    // ---- assets ----

    /// <summary>The names of every asset the bundle holds, in stored order.</summary>
    [LuaMember] public string[] GetAllAssetNames() => contents.Entries.Select(e => e.Name).ToArray();

    /// <summary>Whether the bundle holds an asset of that name (any kind).</summary>
    [LuaMember] public bool Contains(string name) => Find(name) is not null;

    /// <summary>The stored kind of an asset, or null when the bundle has none of that name.</summary>
    public AssetKind? KindOf(string name) => Find(name)?.Kind;

    /// <summary>The asset in its natural type (text asset, template, manifest or stored bytes).</summary>
    [LuaMember] public object? LoadAsset(string name) => LoadNamed(name, typeof(object));

    // Typed loads for Lua, which has no generics: decoded through the registered decoders.
    /// <summary>The named sound as a clip, decoded once and kept; nil when the bundle has no sound of that name (a missing name is warned of, naming the bundle and the asset) or it cannot be decoded (logged).</summary>
    [LuaMember] public AudioClip? LoadAudioClip(string name) => LoadNamed(name, typeof(AudioClip)) as AudioClip;
    /// <summary>The named picture as a sprite, decoded once and kept; nil when the bundle has no picture of that name (a missing name is warned of, naming the bundle and the asset) or it cannot be decoded (logged).</summary>
    [LuaMember] public Sprite? LoadSprite(string name) => LoadNamed(name, typeof(Sprite)) as Sprite;
    /// <summary>The named picture as a texture, decoded once and kept; nil when the bundle has no picture of that name (a missing name is warned of, naming the bundle and the asset) or it cannot be decoded (logged).</summary>
    [LuaMember] public Texture2D? LoadTexture(string name) => LoadNamed(name, typeof(Texture2D)) as Texture2D;
    /// <summary>The named shader source as a shader, made once and kept; nil when the bundle has no shader of that name (a missing name is warned of, naming the bundle and the asset) or it cannot be read (logged).</summary>
    [LuaMember] public Shader? LoadShader(string name) => LoadNamed(name, typeof(Shader)) as Shader;

    // A script asking for an asset by name expects it to be there: a miss is said, naming both.
    object? LoadNamed(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsUnloaded && Find(name) is null)
        {
            Log.Warning($"bundle '{label}' has no asset '{name}'");
            return null;
        }
        return LoadAsset(name, type);
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name, converted to the type; null (logged) when missing, of another type or corrupt.</summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded)
        {
            Log.Error($"bundle '{label}' is unloaded; asset '{name}' cannot be loaded from it");
            return null;
        }
        var e = Find(name, type);
        if (e is null) return null;
        return Materialise(e.Value, type);
    }

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset that can be had as the type, in name order.</summary>
    public object[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded) { Log.Error($"bundle '{label}' is unloaded; nothing can be loaded from it"); return []; }
        var list = new List<object>();
        foreach (var e in contents.Entries)
            if (Fits(e.Kind, type) && Materialise(e, type) is { } o) list.Add(o);
        return list.ToArray();
    }

    /// <summary>Closes the bundle; with true, every object loaded from it is released as well.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        lock (LoadedGate) Loaded.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var o in loadedObjects.Values.Distinct(ReferenceEqualityComparer.Instance))
            {
                if (o is AssetObject a) a.Release();
                else if (o is Sprite s) s.Texture.Dispose(); // each sprite decoded from a bundle owns its texture
                else if (o is IDisposable d) d.Dispose();
            }
        loadedObjects.Clear();
    }

    // Among the assets that can be had as the type, so "logo" finds the template or the image as asked.
    BundleEntry? Find(string name, Type? type = null)
    {
        if (byName.TryGetValue(name, out var e) && (type is null || Fits(e.Kind, type))) return e;
        var names = type is null ? byName.Keys : (IReadOnlyCollection<string>)contents.Entries.Where(x => Fits(x.Kind, type)).Select(x => x.Name).ToList();
        var hit = AssetNames.Match(names, name);
        return hit is null ? null : byName[hit];
    }

    static Type NaturalType(AssetKind k) => k switch
    {
        AssetKind.Text or AssetKind.Bytes => typeof(TextAsset),
        AssetKind.Template => typeof(ObjectTemplate),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => typeof(EncodedAsset),
    };

    static bool Fits(AssetKind k, Type wanted) => wanted.IsAssignableFrom(NaturalType(k)) || AssetDecoders.Find(k, wanted) is not null;

    object? Materialise(BundleEntry e, Type wanted)
    {
        var natural = NaturalType(e.Kind);
        var decoder = wanted.IsAssignableFrom(natural) ? null : AssetDecoders.Find(e.Kind, wanted);
        if (decoder is null && !wanted.IsAssignableFrom(natural)) return null;
        var key = (e.Name, decoder is null ? natural : wanted);
        // A released asset has dropped its data; the next load reads it again.
        if (loadedObjects.TryGetValue(key, out var cached) && cached is not AssetObject { IsReleased: true }) return cached;
        object result;
        try
        {
            var bytes = BundleReader.ReadEntry(contents, e, label);
            result = decoder is not null ? decoder(e.Name, bytes) : e.Kind switch
            {
                AssetKind.Text or AssetKind.Bytes => new TextAsset(e.Name, bytes),
                AssetKind.Template => new ObjectTemplate(e.Name, bytes, this),
                AssetKind.Manifest => AssetBundleManifest.FromBytes(bytes, label),
                _ => new EncodedAsset(e.Name, e.Kind, bytes),
            };
        }
        catch (BundleFormatException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
        catch (Exception ex) when (decoder is not null)
        {
            Log.Error($"bundle '{label}': asset '{e.Name}' cannot be decoded as {wanted.Name}: {ex.Message}");
            return null;
        }
        loadedObjects[key] = result;
        return result;
    }

    public override string ToString() => $"AssetBundle '{Name}'";
}
