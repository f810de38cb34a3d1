using System.Text.Json;

/// <summary>The record of the packaged "config.json"; a key that is absent keeps its default.</summary>
public sealed class Config
{
    public int wrapVersion;
    public int resVersion;
    public bool prelaunch;
    public bool testLocalUrl;
    public string iosLocalPro = "";
    public string androidLocalPro = "";

    /// <summary>Parses one JSON object; raises <see cref="JsonException"/> for anything else.</summary>
    public static Config Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var config = JsonSerializer.Deserialize(text, ConfigJson.Default.Config)
                     ?? throw new JsonException("config.json must hold one JSON object, not null");
        config.iosLocalPro ??= "";
        config.androidLocalPro ??= "";
        return config;
    }
}
