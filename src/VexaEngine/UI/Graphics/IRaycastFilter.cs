using System.Numerics;

namespace VexaEngine;

/// <summary>A component that refuses pointer hits at some points of its object or its descendants.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
