using System.Globalization;
using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// Small persistent settings: integers, floats and strings by key, written to
/// "preferences.json" in the persistent data directory on <see cref="Save"/>.
/// </summary>
public static class Preferences
{
    enum Kind { Int, Float, String }
    static Dictionary<string, (Kind kind, string value)>? values;
    static string? loadedFrom;
    // Whether the values differ from the file: a save with nothing changed writes nothing (a
    // read-only data folder then still works, and a second process's file is not rewritten).
    static bool changed;

    static string FilePath => Path.Combine(AppPaths.PersistentData, "preferences.json");

    static Dictionary<string, (Kind kind, string value)> Values
    {
        get
        {
            if (values is null || loadedFrom != FilePath) Load();
            return values!;
        }
    }

    static void Load()
    {
        values = new();
        changed = false;
        loadedFrom = FilePath;
        if (!File.Exists(loadedFrom)) return;
        try
        {
            using var doc = JsonDocument.Parse(ContentFile.ReadAllText(loadedFrom));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var kind = Enum.Parse<Kind>(p.Value.GetProperty("t").GetString()!);
                values[p.Name] = (kind, p.Value.GetProperty("v").GetString()!);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences file {loadedFrom} is unreadable ({e.Message}); starting empty");
            values = new();
        }
    }

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    static void Set(string key, Kind kind, string value)
    {
        var all = Values;
        if (all.TryGetValue(Check(key), out var old) && old == (kind, value)) return;
        all[key] = (kind, value);
        changed = true;
    }

    public static int GetInt(string key, int fallback = 0)
        => Values.TryGetValue(key, out var v) && v.kind == Kind.Int ? int.Parse(v.value, CultureInfo.InvariantCulture) : fallback;
    public static float GetFloat(string key, float fallback = 0)
        => Values.TryGetValue(key, out var v) && v.kind == Kind.Float ? float.Parse(v.value, CultureInfo.InvariantCulture) : fallback;
    public static string GetString(string key, string fallback = "")
        => Values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.value : fallback;

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) { if (Values.Remove(key)) changed = true; }
    public static void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        changed = true;
    }

    /// <summary>
    /// Writes every value when any has changed since the file was read or last written; the file is
    /// written under a name of its own and then renamed over the old one, so a crash never leaves
    /// half of it and two writers never share a half-written file.
    /// </summary>
    public static void Save()
    {
        var all = Values;
        if (!changed) return;
        var path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            WriteTo(tmp, all);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        changed = false;
    }

    static void WriteTo(string tmp, Dictionary<string, (Kind kind, string value)> all)
    {
        using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        using (var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, (kind, value)) in all)
            {
                w.WriteStartObject(k);
                w.WriteString("t", kind.ToString());
                w.WriteString("v", value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.Flush();
            s.Flush(flushToDisk: true);
        }
    }

    /// <summary>Forgets unsaved values and reads the file again on next use.</summary>
    public static void Reload() { values = null; loadedFrom = null; changed = false; }

    static string Check(string key) => string.IsNullOrEmpty(key) ? throw new ArgumentException("a preference key must not be empty", nameof(key)) : key;
}
