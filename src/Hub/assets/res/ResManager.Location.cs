/*
 * Loads an asset from a file location and builds the engine object its type asks for.
 * LoadFromLocation picks the base address, lists the plain and suffixed forms of the file in order
 * of preference, and tries to read them from disk before falling back to web requests; sounds go
 * straight to requests. Build then decodes the bytes, and for an atlas LoadAtlas finds a second
 * file, the picture, in the same way. Requests started by Send stay in the shared _requests list
 * until Release, so DisposeAll can abort them. A load ends with Succeeded set or with Fail called.
 */
using VexaEngine.Lua;
using System.Collections;
using System.Numerics;
using VexaEngine;

namespace KivoUtils;

// Loading from the file locations: packaged assets, persistent data, temporary cache.
public partial class ResManager
{
    /// <summary>
    /// Added after the full file name, extension included: the reversed form of icon.png is
    /// icon.png.txt.
    /// </summary>
    const string ReversedSuffix = ".txt";

    /// <summary>
    /// The base address of an asset: the persistent data folder whenever an installed file of the same
    /// relative name exists (plain or reversed), whatever the asset asks for; else its own location.
    /// </summary>
    internal string LocationBase(Asset asset)
    {
        var s = asset.useSearchPath ? searchPath : "";
        var installed = AppPaths.PersistentData + "/" + s + asset.url;
        if (File.Exists(installed) || File.Exists(installed + ReversedSuffix)) return PathUtil.persistentDataPath + s;
        return asset.path switch
        {
            AssetPath.TemporaryCache => PathUtil.temporaryCachePath,
            AssetPath.PersistentData => PathUtil.persistentDataPath + s,
            _ => PathUtil.streamingAssetPath + s,
        };
    }

    /// <summary>The bytes of the file at a location, or null; never throws.</summary>
    internal static byte[]? DirectRead(string location)
    {
        var file = location.Replace("file://", "").Replace("file:///", "");
        try { return File.Exists(file) ? ContentFile.ReadAllBytes(file) : null; }
        catch (Exception) { return null; }
    }

    // The two forms of a location in the order they are tried, each with whether it is the reversed one.
    (string Path, bool Reversed)[] Forms(string location, bool textureForm)
    {
        // Used for an atlas description, whose bytes are never marked as reversed and so are read
        // as stored.
        if (!textureForm) return [(location, false), (priorityLoadEncrypted ? location : location + ReversedSuffix, false)];
        return priorityLoadEncrypted
            ? [(location + ReversedSuffix, true), (location, false)]
            : [(location, false), (location + ReversedSuffix, true)];
    }

    // Fetches the first form by web request, the second after an error; both failing fails the load.
    IEnumerator Fetch(Load load, (string Path, bool Reversed)[] forms, Action<byte[], bool> got)
    {
        foreach (var form in forms)
        {
            // Frees the request of the form that just failed, or the one left by an earlier Fetch
            // of the same load, as when an atlas fetches its description and then its picture. The
            // last request stays in load.Request, where its error text is read after the loop.
            Release(load.Request);
            load.Request = Send(form.Path);
            yield return load.Request;
            if (!load.Request.IsError)
            {
                got(load.Request.Data, form.Reversed);
                yield break;
            }
        }
        // The callback has not run in this case, so callers see their data still null and simply
        // stop; the failure is already recorded here.
        load.Fail(load.Request?.ErrorText ?? "not found");
    }

    IEnumerator LoadFromLocation(Load load)
    {
        var asset = load.Asset;
        if (debug) Log.Info("ResManager>>>>> Load Start :" + asset.pathName + "->" + asset.url);
        var location = LocationBase(asset) + asset.url;
        if (asset.type == AssetType.AudioClip)
        {
            // Sounds always come by request, so packaged ones inside an app package are reachable too.
            byte[]? sound = null;
            bool reversedSound = false;
            yield return Fetch(load, Forms(location, textureForm: true), (b, r) => { sound = b; reversedSound = r; });
            if (sound is null) yield break;
            if (debug) Log.Info("ResManager>>>>> Load Success :" + location);
            if (DecodeClip(sound, reversedSound, asset.url, out var error) is { } clip) { asset.audioClip = clip; load.Succeeded = true; }
            else load.Fail(error);
            yield break;
        }
        byte[]? data = null;
        bool reversed = false, direct = false;
        var forms = Forms(location, asset.type != AssetType.Sprites);
        // The first form that can be read wins. A missing file and an unreadable one both come
        // back as null and lead on to the next form, then to the web requests.
        foreach (var form in forms)
            if (DirectRead(form.Path) is { } bytes) { data = bytes; reversed = form.Reversed; direct = true; break; }
        if (direct)
        {
            if (debug) Log.Info("ResManager>>>>> Load Success :" + asset.pathName + "->" + asset.url);
            // Gives up control once although the bytes are already here, so the read and the
            // decoding do not run in one step.
            yield return null;
        }
        else
        {
            yield return Fetch(load, forms, (b, r) => { data = b; reversed = r; });
            if (data is null) yield break;
            if (debug) Log.Info("ResManager>>>>> Load Success :" + location);
        }
        yield return Build(load, data!, reversed);
    }

    IEnumerator Build(Load load, byte[] data, bool reversed)
    {
        var asset = load.Asset;
        switch (asset.type)
        {
            case AssetType.Sprite:
            case AssetType.Texture2D:
                var texture = DecodeTexture(data, reversed, asset.textureReadonly, NameOf(asset.url), out var error);
                if (texture is null) { load.Fail(error); yield break; }
                if (asset.type == AssetType.Sprite)
                {
                    texture.WrapMode = WrapMode.Clamp;
                    var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, 1, asset.meshType);
                    sprite.Name = texture.Name;
                    asset.sprite = sprite;
                }
                else texture.WrapMode = asset.warpMode;
                asset.texture = texture;
                load.Succeeded = true;
                break;
            case AssetType.Sprites:
                // The comparison is case-sensitive, so "icons.XML" is refused. LoadAtlas depends
                // on this check: without ".xml" in the url its LastIndexOf would give -1 and the
                // slice would throw.
                if (!asset.url.EndsWith(".xml", StringComparison.Ordinal))
                {
                    load.Fail("an atlas is named by its .xml description");
                    yield break;
                }
                yield return LoadAtlas(load, TextAsset.DecodeUtf8(data));
                break;
            case AssetType.Text:
                asset.text = TextAsset.DecodeUtf8(data);
                load.Succeeded = true;
                break;
            case AssetType.Bytes:
                // The array is handed over without a copy.
                asset.bytes = data;
                load.Succeeded = true;
                break;
            default:
                load.Fail("cannot be made into " + asset.type);
                break;
        }
    }

    IEnumerator LoadAtlas(Load load, string description)
    {
        var asset = load.Asset;
        var pngName = asset.url[..asset.url.LastIndexOf(".xml", StringComparison.Ordinal)] + ".png";
        // The base is worked out again for the picture ("ui/icons.xml" leads to "ui/icons.png"),
        // so an installed picture can be paired with a packaged description, or the reverse.
        var location = LocationBase(asset) + pngName;
        Texture2D? texture = null;
        string error = "";
        var forms = Forms(location, textureForm: true);
        foreach (var form in forms)
            if (DirectRead(form.Path) is { } bytes)
            {
                texture = DecodeTexture(bytes, form.Reversed, asset.textureReadonly, NameOf(pngName), out error);
                // A file that was found but cannot be decoded ends the load; the other form is not
                // tried.
                if (texture is null) { load.Fail(error); yield break; }
                texture.WrapMode = WrapMode.Clamp;
                break;
            }
        if (texture is null)
        {
            byte[]? data = null;
            bool reversed = false;
            yield return Fetch(load, forms, (b, r) => { data = b; reversed = r; });
            if (data is null) yield break;
            texture = DecodeTexture(data, reversed, asset.textureReadonly, NameOf(pngName), out error);
            if (texture is null) { load.Fail(error); yield break; }
            if (reversed) texture.WrapMode = WrapMode.Clamp; // a plain picture fetched by request keeps the default
        }

        var frames = AtlasDescription.Parse(description, out error);
        if (frames is null)
        {
            // The texture is not on the asset yet, so DisposeAsset could not reach it; it has to
            // be freed on this exit.
            texture.Dispose();
            load.Fail("malformed atlas description: " + error);
            yield break;
        }
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var f in frames)
        {
            // The description counts y from the top and the sprite rectangle from the bottom. In a
            // picture 256 high, a frame with y 10 and height 50 starts at 256 - 50 - 10 = 196.
            var rect = new Rect(f.X, texture.Height - f.Height - f.Y, f.Width, f.Height);
            try
            {
                var sprite = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100f, 1, asset.meshType);
                sprite.Name = f.Name;
                sprites[f.Name] = sprite;
            }
            catch (ArgumentException e)
            {
                // One rejected frame fails the whole atlas, and the sprites already made over this
                // texture are dropped with it.
                texture.Dispose();
                load.Fail($"malformed atlas description: frame \"{f.Name}\": {e.Message}");
                yield break;
            }
        }
        // Assigned only after the last frame is made, so a failed atlas leaves these fields as
        // they were. The texture is kept beside the sprites because DisposeAsset frees it from
        // there.
        asset.texture = texture;
        asset.sprites = sprites;
        load.Succeeded = true;
    }

    /// <summary>A new texture decoded from the bytes (reversed first when stored so); null with the reason for bytes that are no picture.</summary>
    static Texture2D? DecodeTexture(byte[] bytes, bool reversed, bool makeNonReadable, string name, out string error)
    {
        // Reverses the caller's own array in place, so the same array must not be passed as
        // reversed a second time.
        if (reversed) ReverseBytes(bytes);
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, mipmaps: false);
        if (!texture.LoadImage(bytes, out error, makeNonReadable))
        {
            texture.Dispose();
            return null;
        }
        texture.Name = name;
        return texture;
    }

    // Requests in progress are tracked so a dispose-all that cuts their loads short also aborts them.
    WebRequest Send(string address)
    {
        var r = WebRequest.Get(address).Send();
        _requests.Add(r);
        return r;
    }

    void Release(WebRequest? request)
    {
        // The first Fetch of a load may have no earlier request to free.
        if (request is null) return;
        _requests.Remove(request);
        request.Dispose();
    }

    static AudioClip? DecodeClip(byte[] bytes, bool reversed, string name, out string error)
    {
        if (reversed) ReverseBytes(bytes);
        try
        {
            error = "";
            return AudioClip.Decode(bytes, name);
        }
        catch (InvalidDataException e)
        {
            // Only InvalidDataException becomes a reason for the load to fail; other exceptions
            // pass through to the caller.
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Keeps the extension: "ui/a.png" gives "a.png". Without a slash LastIndexOf gives -1, so the
    /// slice starts at 0 and the whole url is the name.
    /// </summary>
    static string NameOf(string url) => url[(url.LastIndexOf('/') + 1)..];
}
