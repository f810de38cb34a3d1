using System.Text.Json;
using VexaEngine;

namespace Hub.Platform;

/// <summary>Reads the native layer's JSON payloads by field name; absent or unreadable fields read as 0 or "".</summary>
internal static class NativePayload
{
    public static JsonElement Parse(string? message)
    {
        if (string.IsNullOrEmpty(message)) return default;
        try
        {
            using var doc = JsonDocument.Parse(message);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : default;
        }
        catch (JsonException e)
        {
            Log.Warning($"PluginManager: unreadable native payload ({e.Message}): {message}");
            return default;
        }
    }

    public static int Int(JsonElement o, string name)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) return 0;
        return v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt32(out var i) => i,
            JsonValueKind.Number => (int)v.GetDouble(),
            JsonValueKind.String when int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s) => s,
            JsonValueKind.True => 1,
            _ => 0,
        };
    }

    public static string Text(JsonElement o, string name)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => v.GetRawText(),
        };
    }
}
