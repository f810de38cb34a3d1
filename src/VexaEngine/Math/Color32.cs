/*
 * Stores a colour compactly as bytes, compares it exactly, and blends two colours by working in
 * floats and rounding each channel back.
 */
using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>A colour as four bytes in R, G, B, A memory order (the layout textures upload).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    /// <summary>
    /// The bytes widen to int, so b - a may be negative: 200 to 100 at t = 0.25 gives 175. Relies
    /// on Lerp having clamped t, which keeps the result between a and b.
    /// </summary>
    static byte L(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
