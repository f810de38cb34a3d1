using System.Numerics;
using VexaEngine;

/// <summary>
/// Makes a flat object (a floor, water, a mirror) reflect the scene: whenever the object is about to
/// be drawn, a hidden camera renders the scene mirrored in the object's plane (through its position,
/// its local up as the normal) into a texture, clipped so that nothing behind the plane shows. The
/// object's materials get that texture as "_ReflectionTex" and "_ProjMatrix", the matrix that takes
/// the object's positions (without its scale) to the texture's projective coordinates.
/// </summary>
public class MirrorReflection : Component, IRenderObjectHandler
{
    /// <summary>The layer never reflected (where mirrors themselves usually sit).</summary>
    public const int UnreflectedLayer = 4;

    /// <summary>The camera whose view is mirrored.</summary>
    public Camera? copyCamera;
    /// <summary>Render the reflection without per-pixel lights.</summary>
    public bool m_DisablePixelLights = true;
    /// <summary>Side of the square reflection texture.</summary>
    public int m_TextureSize = 512;
    /// <summary>How far along the normal the clipping plane sits above the surface.</summary>
    public float m_ClipPlaneOffset = 0.07f;
    /// <summary>Layers the reflection shows (bit n for layer n).</summary>
    public int m_ReflectLayers = -1;

    [NonSerialized] Dictionary<Camera, Camera> m_ReflectionCameras = new();
    [NonSerialized] RenderTexture? m_ReflectionTexture;
    [NonSerialized] int m_OldReflectionTextureSize;
    [NonSerialized] MeshRenderer? _renderer;
    static bool s_InsideRendering;

    /// <summary>The texture the reflection is rendered into; null until the first reflection.</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    /// <summary>The reflection camera made for a source camera, if any.</summary>
    public Camera? ReflectionCameraFor(Camera source) => m_ReflectionCameras.TryGetValue(source, out var c) && c != null ? c : null;

    protected override void OnFirstFrame() => _renderer = GetComponent<MeshRenderer>();

    public void OnWillRenderObject()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        if (!IsActiveAndEnabled || _renderer == null || !_renderer.IsActiveAndEnabled || _renderer.Material == null || copyCamera == null) return;
        if (s_InsideRendering) return;
        s_InsideRendering = true;
        int oldPixelLights = RenderSettings.PerPixelLightLimit;
        try
        {
            var reflectionCamera = CreateMirrorObjects(copyCamera);
            var pos = Transform.Position;
            var normal = Transform.Up;
            if (m_DisablePixelLights) RenderSettings.PerPixelLightLimit = 0;
            UpdateCameraModes(copyCamera, reflectionCamera);

            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflection = ReflectionMatrix(new Vector4(normal, d));
            var sourcePosition = copyCamera.Transform.Position;
            reflectionCamera.WorldToCamera = reflection * copyCamera.WorldToCamera;
            var reflected = Vector3.Transform(sourcePosition, reflection);

            var clipPlane = CameraSpacePlane(reflectionCamera.WorldToCamera, pos, normal, 1, m_ClipPlaneOffset);
            reflectionCamera.ProjectionMatrix = ObliqueProjection(copyCamera.ProjectionMatrix, clipPlane);
            reflectionCamera.CullingMask = m_ReflectLayers & ~(1 << UnreflectedLayer);
            reflectionCamera.Target = m_ReflectionTexture;

            Render.InvertCulling = true;
            try
            {
                var euler = copyCamera.Transform.EulerAngles;
                reflectionCamera.Transform.Position = reflected;
                reflectionCamera.Transform.EulerAngles = new Vector3(0, euler.Y, euler.Z);
                reflectionCamera.RenderNow();
                reflectionCamera.Transform.Position = sourcePosition;
            }
            finally { Render.InvertCulling = false; }

            var materials = _renderer.Materials;
            foreach (var m in materials)
                if (m != null && m.HasProperty("_ReflectionTex")) m.SetTexture("_ReflectionTex", m_ReflectionTexture);

            var projection = TextureProjection(copyCamera.ProjectionMatrix, copyCamera.WorldToCamera, Transform.LocalToWorld, Transform.LossyScale);
            foreach (var m in materials) m?.SetMatrix("_ProjMatrix", projection);
        }
        finally
        {
            if (m_DisablePixelLights) RenderSettings.PerPixelLightLimit = oldPixelLights;
            s_InsideRendering = false;
        }
    }

    public void OnRenderObject() { }

    protected override void OnDisabled()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Dispose();
            m_ReflectionTexture = null;
        }
        foreach (var camera in m_ReflectionCameras.Values)
            if (camera != null) SceneObject.DestroyNow(camera.SceneObject);
        m_ReflectionCameras.Clear();
    }

    /// <summary>The texture (made again when its size setting changed) and the reflection camera for the source.</summary>
    Camera CreateMirrorObjects(Camera source)
    {
        if (m_ReflectionTexture == null || m_ReflectionTexture.IsDisposed || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Dispose();
            int size = Math.Max(1, m_TextureSize);
            m_ReflectionTexture = new RenderTexture(size, size, 16, RenderTextureFormat.RGB565)
            {
                Name = "__MirrorReflection" + InstanceId,
                Flags = ObjectFlags.NotSaved,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }
        if (m_ReflectionCameras.TryGetValue(source, out var existing) && existing != null) return existing;
        var go = new SceneObject("Mirror Refl Camera id" + InstanceId + " for " + source.InstanceId)
        {
            Flags = ObjectFlags.Hidden | ObjectFlags.NotSaved,
        };
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        m_ReflectionCameras[source] = camera;
        return camera;
    }

    /// <summary>Clearing, sky and lens of the source camera on the reflection camera.</summary>
    static void UpdateCameraModes(Camera source, Camera? destination)
    {
        if (destination == null) return;
        destination.ClearMode = source.ClearMode;
        destination.BackgroundColor = source.BackgroundColor;
        // The engine keeps a camera's sky on the camera itself: the reflection shows the source's sky, or none.
        destination.SkyMaterial = source.ClearMode == CameraClearMode.Sky ? source.SkyMaterial : null;
        destination.Far = source.Far;
        destination.Near = source.Near;
        destination.Orthographic = source.Orthographic;
        destination.FieldOfView = source.FieldOfView;
        destination.Aspect = source.Aspect;
        destination.OrthographicSize = source.OrthographicSize;
    }

    /// <summary>
    /// The reflection in the plane (a, b, c, d) = the points with a x + b y + c z + d = 0, as the
    /// engine's matrix (written out by rows in the column-vector form).
    /// </summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return Matrices.FromRows(
            new(1 - 2 * a * a, -2 * a * b, -2 * a * c, -2 * a * d),
            new(-2 * a * b, 1 - 2 * b * b, -2 * b * c, -2 * b * d),
            new(-2 * a * c, -2 * b * c, 1 - 2 * c * c, -2 * c * d),
            new(0, 0, 0, 1));
    }

    /// <summary>The plane through pos moved offset along the normal, in the camera space of the world-to-camera matrix.</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal, float sideSign, float offset)
    {
        var offsetPos = pos + normal * offset;
        var cpos = Vector3.Transform(offsetPos, worldToCamera);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>The projection with its near plane moved onto the clip plane (given in camera space).</summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1, 1);
        var q = Vector4.Transform(corner, inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        Matrices.SetRow(ref projection, 2, c - Matrices.GetRow(projection, 3));
        return projection;
    }

    /// <summary>
    /// T × projection × world-to-camera × L: the object's unscaled local positions to the reflection
    /// texture's projective coordinates, T taking clip space's -1..1 to 0..1.
    /// </summary>
    public static Matrix4x4 TextureProjection(Matrix4x4 projection, Matrix4x4 worldToCamera, Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        var toTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        var unscaled = Matrix4x4.CreateScale(1 / lossyScale.X, 1 / lossyScale.Y, 1 / lossyScale.Z) * localToWorld;
        return unscaled * worldToCamera * projection * toTexture;
    }
}
