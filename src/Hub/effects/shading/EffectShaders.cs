using VexaEngine;

/// <summary>The built-in shaders of the mesh and shader effects, by name.</summary>
public static class EffectShaders
{
    /// <summary>Meshes lit simply: "_MainTex" × "_Color" × vertex colour, one light from "_LightDir" (world, towards it), highlights by "_Shine".</summary>
    public const string Lit = "Vexa/Lit";
    /// <summary>A planar reflection: "_ReflectionTex" through "_ProjMatrix", over "_MainTex" × "_Color" by "_SurfaceMix".</summary>
    public const string Mirror = "Vexa/Mirror";
    /// <summary>Paints a displacement into an offset texture: "_SourceTex", "_Pos" (u, v, radius), "_Dirction", "_Intensity".</summary>
    public const string OffsetDraw = "Vexa/OffsetDraw";
    /// <summary>Lets an offset texture relax towards the neutral grey: "_SourceTex", "_Speed" (of the whole range per second).</summary>
    public const string OffsetFalloff = "Vexa/OffsetFalloff";
    /// <summary>A decoration moved by the offset under it: "_MainTex", "_Height", "_Offset", "_TargetUV", "_OffsetScale", "_NormalDelta".</summary>
    public const string Ornament = "Vexa/Ornament";
    /// <summary>Hue, saturation and value of an image: "_MainTex", "_Hue" (degrees), "_Saturation", "_Value".</summary>
    public const string ColorAdjust = "Vexa/ColorAdjust";

    /// <summary>The shader given, or the built-in one of that name when none was.</summary>
    public static Shader? OrBuiltIn(Shader? given, string name) => given ?? Shader.Find(name);
}
