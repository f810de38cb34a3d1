namespace VexaEngine;

/// <summary>The kind a source file is stored as, by its name; shared by the builder and the built-in store.</summary>
public static class AssetKinds
{
    public const string TemplateSuffix = ".template.json";

    public static AssetKind FromFileName(string fileName)
    {
        if (fileName.EndsWith(TemplateSuffix, StringComparison.OrdinalIgnoreCase)) return AssetKind.Template;
        return Path.GetExtension(fileName).ToLowerInvariant() switch
        {
            ".txt" or ".json" or ".xml" or ".csv" or ".lua" or ".bytes" or ".md" or ".html" or ".yaml" or ".yml" => AssetKind.Text,
            ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga" => AssetKind.Texture,
            ".wav" or ".ogg" or ".mp3" or ".flac" => AssetKind.AudioClip,
            ".vert" or ".frag" or ".glsl" => AssetKind.Shader,
            ".ttf" or ".otf" => AssetKind.Font,
            ".obj" => AssetKind.Mesh,
            _ => AssetKind.Bytes,
        };
    }
}
