using System.Numerics;

namespace VexaEngine;

/// <summary>What draws are seen through: world to camera, camera to clip, their product and the viewer's position.</summary>
internal readonly struct ViewState
{
    public readonly Matrix4x4 View, Projection, ViewProjection;
    public readonly Vector3 CameraPosition;

    public ViewState(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition)
    {
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
        CameraPosition = cameraPosition;
    }

    /// <summary>A projection alone (pixel projections, full-screen passes): the view is the identity.</summary>
    public static ViewState FromProjection(in Matrix4x4 projection) => new(Matrix4x4.Identity, projection, Vector3.Zero);

    public static readonly ViewState Identity = FromProjection(Matrix4x4.Identity);
}
