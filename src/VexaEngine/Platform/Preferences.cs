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

    public static void SetInt(string key, int value) => Values[Check(key)] = (Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Values[Check(key)] = (Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Values[Check(key)] = (Kind.String, value ?? "");

    public static int GetInt(string key, int fallback = 0)
        => Values.TryGetValue(key, out var v) && v.kind == Kind.Int ? int.Parse(v.value, CultureInfo.InvariantCulture) : fallback;
    public static float GetFloat(string key, float fallback = 0)
        => Values.TryGetValue(key, out var v) && v.kind == Kind.Float ? float.Parse(v.value, CultureInfo.InvariantCulture) : fallback;
    public static string GetString(string key, string fallback = "")
        => Values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.value : fallback;

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    /// <summary>Writes every value; the file is replaced whole so a crash never leaves half of it.</summary>
    public static void Save()
    {
        var path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        using (var s = File.Create(tmp))
        using (var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, (kind, value)) in Values)
            {
                w.WriteStartObject(k);
                w.WriteString("t", kind.ToString());
                w.WriteString("v", value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Forgets unsaved values and reads the file again on next use.</summary>
    public static void Reload() { values = null; loadedFrom = null; }

    static string Check(string key) => string.IsNullOrEmpty(key) ? throw new ArgumentException("a preference key must not be empty", nameof(key)) : key;
}
