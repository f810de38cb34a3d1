using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Renders the scene from its object's transform (looking along its forward, +z) into the window
/// or a render texture. Its world-to-camera matrix follows the usual GL convention (the camera
/// looks down -z in camera space); both it and the projection can be set and reset.
/// Screen points are pixels of the target, origin bottom left; z is the distance from the camera.
/// </summary>
[LuaBind]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    Matrix4x4? customWorldToCamera, customProjection;
    float? customAspect;
    float orthographicSize = 5f, fieldOfView = 60f, near = 0.3f, far = 1000f;
    Rect rect = new(0, 0, 1, 1);

    /// <summary>True for a flat view of `OrthographicSize` (2D); false for perspective with `FieldOfView`.</summary>
    [LuaMember] public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    [LuaMember] public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "orthographic size must be above 0");
    }

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    [LuaMember] public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value > 0 && value < 180 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "field of view must be between 0 and 180 degrees");
    }

    /// <summary>Distance of the near clipping plane in world units (0.3 by default); nothing nearer is drawn. An infinite value is an error.</summary>
    [LuaMember] public float Near
    {
        get => near;
        set => near = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Distance of the far clipping plane in world units (1000 by default); nothing farther is drawn. An infinite value is an error.</summary>
    [LuaMember] public float Far
    {
        get => far;
        set => far = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Width over height; follows the pixel rectangle until set.</summary>
    [LuaMember] public float Aspect
    {
        get => customAspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => customAspect = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "aspect must be above 0");
    }

    public void ResetAspect() => customAspect = null;

    /// <summary>What the camera clears before drawing (Color by default).</summary>
    [LuaMember] public CameraClearMode ClearMode { get; set; } = CameraClearMode.Color;
    /// <summary>The colour the view is cleared to under Color and Sky; a dark blue by default.</summary>
    [LuaMember] public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    /// <summary>Drawn over the whole view behind the scene when <see cref="ClearMode"/> is Sky.</summary>
    [LuaMember] public Material? SkyMaterial { get; set; }

    /// <summary>Bit per object layer; a renderer on a layer whose bit is clear is not drawn.</summary>
    [LuaMember] public int CullingMask { get; set; } = -1;

    /// <summary>Cameras render in increasing depth; later ones draw over earlier ones.</summary>
    [LuaMember] public float Depth { get; set; }

    /// <summary>Where the camera renders; null is the window.</summary>
    [LuaMember] public RenderTexture? Target { get; set; }

    /// <summary>The part of the target drawn into, normalised (0..1).</summary>
    [LuaMember] public Rect Viewport
    {
        get => rect;
        set => rect = value;
    }

    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            float x0 = Math.Clamp(rect.XMin, 0, 1) * w, y0 = Math.Clamp(rect.YMin, 0, 1) * h;
            float x1 = Math.Clamp(rect.XMax, 0, 1) * w, y1 = Math.Clamp(rect.YMax, 0, 1) * h;
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Width in pixels of the part of the target it draws into.</summary>
    [LuaMember] public int PixelWidth => (int)PixelRect.Width;
    /// <summary>Height in pixels of the part of the target it draws into.</summary>
    [LuaMember] public int PixelHeight => (int)PixelRect.Height;

    (int, int) TargetSize => Target is { IsDisposed: false } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    public Matrix4x4 WorldToCamera
    {
        get
        {
            if (customWorldToCamera is { } m) return m;
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
        set => customWorldToCamera = value;
    }

    public void ResetWorldToCamera() => customWorldToCamera = null;

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (customProjection is { } m) return m;
            if (Orthographic)
            {
                float h = orthographicSize, w = h * Aspect;
                return Matrices.Orthographic(-w, w, -h, h, near, far);
            }
            return Matrices.Perspective(fieldOfView, Aspect, near, far);
        }
        set => customProjection = value;
    }

    /// <summary>Back to the projection the camera's own settings give.</summary>
    public void ResetProjection() => customProjection = null;

    /// <summary>World to clip space (System.Numerics order: world-to-camera, then projection).</summary>
    public Matrix4x4 ViewProjection => WorldToCamera * ProjectionMatrix;

    public Matrix4x4 CameraToWorld { get { Matrix4x4.Invert(WorldToCamera, out var inv); return inv; } }

    // Conversions.

    /// <summary>A world point in viewport coordinates: x and y 0 to 1 across the view (origin bottom left), z its distance in front of the camera.</summary>
    [LuaMember] public Vector3 WorldToViewport(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var view = Vector3.Transform(world, WorldToCamera);
        float w = clip.W == 0 ? 1e-20f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -view.Z);
    }

    /// <summary>A world point in screen pixels of the target (origin bottom left), z its distance in front of the camera.</summary>
    [LuaMember] public Vector3 WorldToScreen(Vector3 world) => ViewportToScreen(WorldToViewport(world));

    /// <summary>Viewport coordinates (0 to 1) in pixels of the target; z is kept.</summary>
    [LuaMember] public Vector3 ViewportToScreen(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Pixels of the target in viewport coordinates (0 to 1); z is kept.</summary>
    [LuaMember] public Vector3 ScreenToViewport(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3(r.Width == 0 ? 0 : (s.X - r.X) / r.Width, r.Height == 0 ? 0 : (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>The world point at viewport (x, y) that lies z in front of the camera.</summary>
    [LuaMember] public Vector3 ViewportToWorld(Vector3 v)
    {
        var (nearPoint, farPoint) = Unproject(v.X, v.Y);
        var camToWorld = CameraToWorld;
        var eye = camToWorld.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, camToWorld));
        float dn = Vector3.Dot(nearPoint - eye, forward), df = Vector3.Dot(farPoint - eye, forward);
        float t = df == dn ? 0 : (v.Z - dn) / (df - dn);
        return nearPoint + (farPoint - nearPoint) * t;
    }

    /// <summary>The world point under a screen pixel (x, y) that lies z world units in front of the camera.</summary>
    [LuaMember] public Vector3 ScreenToWorld(Vector3 s) => ViewportToWorld(ScreenToViewport(s));

    /// <summary>From the near plane through the viewport point.</summary>
    public Ray RayThroughViewport(Vector3 v)
    {
        var (nearPoint, farPoint) = Unproject(v.X, v.Y);
        return new Ray(nearPoint, farPoint - nearPoint);
    }

    public Ray RayThroughScreen(Vector3 s) => RayThroughViewport(ScreenToViewport(s));

    (Vector3 Near, Vector3 Far) Unproject(float vx, float vy)
    {
        Matrix4x4.Invert(ViewProjection, out var inv);
        float nx = vx * 2 - 1, ny = vy * 2 - 1;
        return (Matrices.MultiplyPoint(inv, new Vector3(nx, ny, -1)), Matrices.MultiplyPoint(inv, new Vector3(nx, ny, 1)));
    }

    // Registry.

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    [LuaMember] public static Camera? Main
    {
        get
        {
            var host = EngineHost.Current;
            if (host == null) return null;
            foreach (var c in CameraRenderStep.For(host).Cameras)
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in rendering order.</summary>
    public static IReadOnlyList<Camera> InRenderOrder
        => EngineHost.Current is { } h ? CameraRenderStep.For(h).SortedCameras().ToArray() : [];

    /// <summary>The camera rendering right now, or null outside a camera's render.</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>Renders now, whether or not the camera is enabled (enabled cameras also render every frame).</summary>
    [LuaMember] public void RenderNow() => CameraRenderStep.For(SceneObject.Host).RenderCamera(this);

    protected internal override void OnEnabled() => CameraRenderStep.For(SceneObject.Host).Add(this);
    protected internal override void OnDisabled() => CameraRenderStep.For(SceneObject.Host).Remove(this);
}
