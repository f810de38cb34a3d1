using System.Numerics;
using VexaEngine;

/// <summary>The geometry a split component cuts: a copy of a mesh that splits by a plane into two new hulls.</summary>
public interface IHull
{
    /// <summary>Invalid, or too few vertices or indices to make a triangle.</summary>
    bool IsEmpty { get; }

    /// <summary>A new mesh of the hull's geometry; null when the hull is invalid.</summary>
    Mesh? GetMesh();

    /// <summary>
    /// Splits by the plane through the point with the normal (hull space). resultA is the side the
    /// normal points to, vertices on the plane included; with fillCut both openings are capped.
    /// </summary>
    void Split(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper uvMapper, out IHull resultA, out IHull resultB, Vector3 rot);

    /// <summary>As <see cref="Split"/>, with the cap built in horizontal strips so that it can follow a bend.</summary>
    void SplitForBend(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper uvMapper, out IHull resultA, out IHull resultB, Vector3 rot);
}
