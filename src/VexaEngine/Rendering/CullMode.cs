namespace VexaEngine;

/// <summary>
/// Face-culling codes, as materials carry them in "_CullMode". Front faces are the ones whose
/// corners run clockwise on the target (x right, y up).
/// </summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}
