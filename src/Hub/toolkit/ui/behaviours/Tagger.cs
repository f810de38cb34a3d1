using VexaEngine;

/// <summary>A free-form text marker on an object, for scripts that look objects up by what they are.</summary>
public class Tagger : Component
{
    public string tag = "";
}
