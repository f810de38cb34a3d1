namespace VexaEngine;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward (+z), like the sun.</summary>
    Directional = 0,
    /// <summary>From the object's position in every direction, out to its range.</summary>
    Point = 1,
}
