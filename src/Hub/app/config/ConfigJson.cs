using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The reader of config.json, generated at build time: the launch reads it before anything else, and a
/// serializer that learns the type by reflection first costs tens of milliseconds there.
/// </summary>
// Keys are the field names exactly; anything else in the file is ignored.
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, AllowTrailingCommas = false,
    ReadCommentHandling = JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(Config))]
internal sealed partial class ConfigJson : JsonSerializerContext;
