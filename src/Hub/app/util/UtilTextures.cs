using VexaEngine.Lua;
using VexaEngine;

public static partial class Util
{
    /// <summary>The installed copy of a picture, else the packaged one; null (quietly) when neither exists.</summary>
    [LuaMember]
    public static Texture2D? LoadTexture2D(string relativePath, bool readOnly)
    {
        var path = AppPaths.PersistentData + "/" + relativePath;
        if (!File.Exists(path)) path = AppPaths.PackagedAssets + "/" + relativePath;
        if (!File.Exists(path)) return null;
        var t = new Texture2D(2, 2, TextureFormat.ARGB32, mipmaps: false);
        byte[] bytes;
        try { bytes = ContentFile.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VexaEngine.Log.Warning("Util.LoadTexture2D: " + e.Message);
            t.Dispose();
            return null;
        }
        if (!t.LoadImage(bytes, readOnly))
        {
            VexaEngine.Log.Warning("Util.LoadTexture2D: " + path + " is not a picture");
            t.Dispose();
            return null;
        }
        return t;
    }

    /// <summary>A new texture holding the pixels of this rectangle (pixels, origin bottom left) of the render texture; nil for a nil target.</summary>
    [LuaMember]
    public static Texture2D? RenderTextureToTexture2D(RenderTexture? rt, Rect rect)
    {
        if (rt == null) return null;
        var t = new Texture2D((int)rect.Width, (int)rect.Height, TextureFormat.ARGB32, mipmaps: false);
        RenderTexture.Active = rt;
        t.ReadPixels(rect, 0, 0);
        t.Apply();
        RenderTexture.Active = null;
        return t;
    }

    /// <summary>Writes the whole render texture to the file as PNG, creating the folder when missing; a nil target does nothing.</summary>
    [LuaMember]
    public static void SaveRenderTexture(string filePath, RenderTexture? rt)
    {
        if (rt == null) return;
        var t = RenderTextureToTexture2D(rt, new Rect(0, 0, rt.Width, rt.Height))!;
        WriteBytes(filePath, t.EncodePng());
        t.Dispose();
    }

    /// <summary>Writes the texture to the file as PNG, creating the folder when missing; a nil texture does nothing.</summary>
    [LuaMember]
    public static void SaveTexture2D(string filePath, Texture2D? t)
    {
        if (t == null) return;
        WriteBytes(filePath, t.EncodePng());
    }

    const string DefaultFontFile = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    static UIFont? defaultFont;

    /// <summary>The app's built-in font: the CJK-capable face the set-up installs, else the fallback metric.</summary>
    [LuaMember]
    public static UIFont GetDefaultFont()
    {
        if (defaultFont != null) return defaultFont;
        try { defaultFont = File.Exists(DefaultFontFile) ? TrueTypeFont.Load(DefaultFontFile) : UIFont.Fallback; }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            VexaEngine.Log.Warning("Util.GetDefaultFont: " + e.Message);
            defaultFont = UIFont.Fallback;
        }
        return defaultFont;
    }

    /// <summary>A full garbage collection, unused engine assets unloaded, and the Lua machine's collection when it runs.</summary>
    [LuaMember]
    public static void ClearMemory()
    {
        GC.Collect();
        Resources.UnloadUnusedAssets();
        if (LuaManager.IsInited) LuaManager.Instance.LuaGC();
    }
}
