using System.Globalization;
using System.Text.Json;
using VexaEngine;

namespace Hub.Platform;

/// <summary>
/// Reads one native answer's JSON payload by field name. A payload that is not a JSON object, a
/// required field that is missing, or a field of the wrong kind refuses the whole payload: one
/// warning names the message and the field, and the caller changes nothing.
/// </summary>
internal sealed class NativePayload
{
    const int ShownLength = 200;

    readonly string _messageName;
    readonly string _raw;
    readonly JsonElement _root;
    readonly string? _notAnObject;

    public NativePayload(string messageName, string? raw)
    {
        _messageName = messageName;
        _raw = raw ?? "";
        if (string.IsNullOrWhiteSpace(raw)) { _notAnObject = "the payload is empty"; return; }
        try
        {
            using var doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) _root = doc.RootElement.Clone();
            else _notAnObject = "the payload is " + KindOf(doc.RootElement) + ", not a JSON object";
        }
        catch (JsonException e)
        {
            _notAnObject = "the payload is not JSON (" + e.Message + ")";
        }
    }

    /// <summary>True once a field was refused (and the warning written).</summary>
    public bool Refused { get; private set; }

    /// <summary>A whole number: a JSON integer, a text holding one, or a boolean (1 or 0).</summary>
    public bool Int(string field, out int value, bool required = true)
    {
        value = 0;
        if (!Field(field, required, out var v)) return !Refused;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when v.TryGetInt32(out value): return true;
            case JsonValueKind.String when int.TryParse(TextOf(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out value): return true;
            case JsonValueKind.True: value = 1; return true;
            case JsonValueKind.False: return true;
            default: return Refuse(field, "is " + KindOf(v) + ", not a whole number");
        }
    }

    /// <summary>A JSON text.</summary>
    public bool Text(string field, out string value, bool required = true)
    {
        value = "";
        if (!Field(field, required, out var v)) return !Refused;
        if (v.ValueKind != JsonValueKind.String) return Refuse(field, "is " + KindOf(v) + ", not a text");
        if (TextOf(v) is not { } text) return Refuse(field, "holds an escape that is no character");
        value = text;
        return true;
    }

    // A JSON text as a string; null for one holding a lone surrogate escape, which no string can hold.
    static string? TextOf(JsonElement v)
    {
        try { return v.GetString() ?? ""; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Refuses the payload for a field whose value is of the right kind but unusable.</summary>
    public bool Refuse(string field, string problem)
    {
        if (Refused) return false;
        Refused = true;
        var shown = _raw.Length > ShownLength ? _raw[..ShownLength] + "…" : _raw;
        Log.Warning($"PluginManager>>{_messageName}: payload refused, field {field} {problem}: {shown}");
        return false;
    }

    // False when the field is absent (or null): a refusal when it is required.
    bool Field(string field, bool required, out JsonElement value)
    {
        value = default;
        if (Refused) return false;
        if (_notAnObject != null) return !required || Refuse(field, "is missing: " + _notAnObject);
        if (_root.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Refuse(field, "is missing");
        return false;
    }

    static string KindOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
