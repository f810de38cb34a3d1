namespace VexaEngine.Lua;

/// <summary>
/// Where Lua sources come from: every <c>dofile</c>, <c>loadfile</c>, <c>require</c> and
/// <see cref="LuaState.DoFile"/> reads through the state's reader. This one reads loose files from its
/// search paths; a host can subclass it (reading asset bundles, for example) and set it on the state.
/// </summary>
public class LuaFileReader : IDisposable
{
    readonly List<string> searchPaths = new();

    /// <summary>The search patterns, each a rooted path ending in "?.lua".</summary>
    public IReadOnlyList<string> SearchPaths => searchPaths;

    /// <summary>Adds a rooted directory (or a pattern with "?"); a path that is not rooted is an error.</summary>
    public void AddSearchPath(string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path))
            throw new LuaException(path + " is not a full path");
        path = path.Replace('\\', '/');
        if (!path.Contains('?')) path = path.TrimEnd('/') + "/?.lua";
        if (!searchPaths.Contains(path)) searchPaths.Add(path);
    }

    public void RemoveSearchPath(string path)
    {
        path = path.Replace('\\', '/');
        if (!path.Contains('?')) path = path.TrimEnd('/') + "/?.lua";
        searchPaths.Remove(path);
    }

    /// <summary>The bytes of a Lua file ("Dir/Name" or "Dir/Name.lua"), or null when it is not found.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        var path = FindFile(fileName);
        return path == null ? null : ContentFile.ReadAllBytes(path, ContentLimits.MaxTextBytes);
    }

    /// <summary>The loose file a name resolves to through the search paths, or null.</summary>
    public string? FindFile(string fileName)
    {
        var name = WithExtension(fileName);
        if (Path.IsPathRooted(name)) return File.Exists(name) ? name : null;
        foreach (var pattern in searchPaths)
        {
            var full = pattern.Replace("?.lua", name).Replace("?", name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The message of a missing file: its name and every place looked at.</summary>
    public virtual string NotFoundMessage(string fileName)
    {
        var name = WithExtension(fileName);
        var sb = new System.Text.StringBuilder();
        sb.Append("cannot open ").Append(name).Append(": file not found");
        foreach (var pattern in searchPaths)
            sb.Append("\n\tno file '").Append(pattern.Replace("?.lua", name).Replace("?", name)).Append('\'');
        return sb.ToString();
    }

    /// <summary>"Name" becomes "Name.lua"; other names are kept.</summary>
    public static string WithExtension(string fileName)
        => fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";

    public virtual void Dispose() { }
}
