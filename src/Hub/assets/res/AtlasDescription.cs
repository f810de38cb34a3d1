using System.Globalization;
using System.Xml;

namespace KivoUtils;

/// <summary>
/// The frames of a sprite atlas description: a "TextureAtlas" element whose child elements carry
/// "name", "x", "y", "width" and "height", y counted from the top of the picture. Descriptions come
/// with downloaded content, so no DTD is processed and nothing outside the text is ever resolved.
/// </summary>
internal static class AtlasDescription
{
    internal readonly record struct Frame(string Name, float X, float Y, float Width, float Height);

    static readonly XmlReaderSettings Safe = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The frames in document order, or null with the reason when the text is not such a description.</summary>
    public static List<Frame>? Parse(string text, out string error)
    {
        var frames = new List<Frame>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Safe);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "TextureAtlas")
            {
                error = "the root element is not TextureAtlas";
                return null;
            }
            if (reader.IsEmptyElement) { error = ""; return frames; }
            int depth = reader.Depth;
            while (reader.Read() && reader.Depth > depth)
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Depth != depth + 1) continue;
                var name = reader.GetAttribute("name");
                if (name is null) { error = $"a <{reader.LocalName}> has no name"; return null; }
                if (!Number(reader, "x", out var x) || !Number(reader, "y", out var y)
                    || !Number(reader, "width", out var w) || !Number(reader, "height", out var h))
                {
                    error = $"frame \"{name}\" lacks a number in x, y, width or height";
                    return null;
                }
                frames.Add(new Frame(name.Replace('/', '_'), x, y, w, h));
            }
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
        error = "";
        return frames;
    }

    static bool Number(XmlReader reader, string attribute, out float value)
    {
        value = 0;
        var text = reader.GetAttribute(attribute);
        return text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }
}
