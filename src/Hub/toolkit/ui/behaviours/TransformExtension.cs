/*
 * Reads a transform's whole vector, replaces one component in a copy and assigns the copy back,
 * since editing the struct a property returns would not change the object. Nothing is kept between
 * calls, so setting two axes costs two full reads and writes.
 */
using VexaEngine;

namespace KivoUtils;

/// <summary>Setters of one component of a position, size or scale that keep the others.</summary>
public static class TransformExtension
{
    public static void SetPosX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetPosY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetPosZ(this Transform t, float z) => t.Position = t.Position with { Z = z };
    public static void SetLocalPosX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalPosY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalPosZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };
    /// <summary>
    /// Anchored positions are two-dimensional, so depth has to go through the position setters
    /// above.
    /// </summary>
    public static void SetAnchoredPosX(this UIRect r, float x) => r.AnchoredPosition = r.AnchoredPosition with { X = x };
    public static void SetAnchoredPosY(this UIRect r, float y) => r.AnchoredPosition = r.AnchoredPosition with { Y = y };
    /// <summary>
    /// Writes the size delta, which is the actual width only while the left and right anchors
    /// coincide.
    /// </summary>
    public static void SetWidth(this UIRect r, float width) => r.SizeDelta = r.SizeDelta with { X = width };
    public static void SetHeight(this UIRect r, float height) => r.SizeDelta = r.SizeDelta with { Y = height };
    /// <summary>
    /// Replaces the factor instead of multiplying it: 2 on a scale of (3, 1, 1) gives (2, 1, 1).
    /// </summary>
    public static void SetLocalScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };
    public static void SetLocalScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };
    public static void SetLocalScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };
}
