using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// The blend state painters give their materials: colour by the factor codes, and the alpha channel
/// by the same codes with "source alpha" read as one, so coverage accumulates (a stroke's soft edge
/// laid over paint leaves it as opaque as it was, where colour factors alone would thin it).
/// </summary>
internal static class PaintBlend
{
    const int SourceAlpha = (int)BlendFactor.SrcAlpha, One = (int)BlendFactor.One;

    internal static void Set(Material material, int src, int dst)
    {
        material.SetFloat("_BlendSrc", src);
        material.SetFloat("_BlendDst", dst);
        material.SetFloat("_BlendSrcAlpha", src == SourceAlpha ? One : src);
        material.SetFloat("_BlendDstAlpha", dst == SourceAlpha ? One : dst);
    }
}
