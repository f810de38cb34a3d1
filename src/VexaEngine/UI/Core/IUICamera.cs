using System.Numerics;

namespace VexaEngine;

/// <summary>
/// What the UI needs of a camera: turning screen points into rays and world points into screen
/// points, and its pose and projection for placing a camera canvas. Screen points are pixels,
/// origin bottom left, y up.
/// </summary>
public interface IUICamera
{
    Ray ScreenPointToRay(Vector2 screenPoint);
    Vector2 WorldToScreenPoint(Vector3 world);
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    bool Orthographic { get; }
    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    float OrthographicSize { get; }
    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    float FieldOfView { get; }
}
