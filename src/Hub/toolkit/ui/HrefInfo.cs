using VexaEngine;

/// <summary>One link of a text: the vertices of its visible characters, its target, and one box per line it covers.</summary>
public class HrefInfo
{
    /// <summary>First vertex of the link's text.</summary>
    public int startIndex;
    /// <summary>Last vertex of the link's text.</summary>
    public int endIndex;
    /// <summary>The href value.</summary>
    public string name = "";
    /// <summary>In the text's local space, filled when its geometry is made.</summary>
    public readonly List<Rect> boxes = new();
}
