using System.Numerics;

namespace VexaEngine;

/// <summary>A half-line; the direction is kept normalised.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() == 0 || !float.IsFinite(direction.LengthSquared()))
            throw new ArgumentException("a ray needs a finite, non-zero direction", nameof(direction));
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
