using System.Numerics;
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>
/// The camera rendering phase of one host: every enabled camera in depth order draws the renderers
/// it can see, sorted by sorting layer, order in layer and then farthest first; afterwards the
/// renderers that started or stopped being seen hear about it.
/// </summary>
internal sealed class CameraRenderStep
{
    static readonly ConditionalWeakTable<EngineHost, CameraRenderStep> Steps = new();
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    readonly List<(Renderer R, int Layer, int Order, float Distance, int Index)> drawList = new();
    readonly List<RenderTexture> spareImages = new();

    CameraRenderStep(EngineHost host) => host.Systems.Add(FramePhase.CameraRendering, 0, Run, "cameras");

    public static CameraRenderStep For(EngineHost host) => Steps.GetValue(host, h => new CameraRenderStep(h));

    public IReadOnlyList<Camera> Cameras => cameras;

    public void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    public void Remove(Camera c) => cameras.Remove(c);
    public void Add(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    public void Remove(Renderer r) => renderers.Remove(r);

    public List<Camera> SortedCameras()
    {
        var list = cameras.Where(c => c.IsActiveAndEnabled).ToList();
        return list.OrderBy(c => c.Depth).ToList(); // stable: equal depths keep the order enabled
    }

    void Run(float dt)
    {
        foreach (var r in renderers) r.SeenThisFrame = false;
        foreach (var c in SortedCameras()) RenderCamera(c);
        foreach (var r in renderers.ToArray())
        {
            if (r.SeenThisFrame == r.IsVisible || !r.IsActiveAndEnabled) continue;
            r.IsVisible = r.SeenThisFrame;
            if (r.IsVisible) Notify<IRendererVisibilityHandler>(r.SceneObject, h => h.OnBecameVisible());
            else Notify<IRendererVisibilityHandler>(r.SceneObject, h => h.OnBecameInvisible());
        }
    }

    public void RenderCamera(Camera camera)
    {
        var previousCamera = Camera.Current;
        var previousTarget = Render.ActiveTarget;
        var previousProjection = Render.ViewProjection;
        RenderTexture? intermediate = null;
        Camera.Current = camera;
        try
        {
            var obj = camera.SceneObject;
            Notify<ICameraRenderHandler>(obj, h => h.OnBeforeCull());
            var viewProjection = camera.ViewProjection;
            var frustum = new Frustum(viewProjection);
            var eye = camera.CameraToWorld.Translation;
            var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, camera.CameraToWorld));

            drawList.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled || !r.HasSomethingToDraw) continue;
                if ((camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                var bounds = r.Bounds;
                if (!frustum.Intersects(bounds)) continue;
                r.SeenThisFrame = true;
                drawList.Add((r, r.SortingLayerOrder, r.SortingOrder, Vector3.Dot(bounds.Center - eye, forward), i));
            }
            drawList.Sort((a, b) =>
                a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
                : a.Order != b.Order ? a.Order.CompareTo(b.Order)
                : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance)
                : a.Index.CompareTo(b.Index));

            Notify<ICameraRenderHandler>(obj, h => h.OnBeforeRender());

            var post = obj.Components.OfType<IRenderImageHandler>().Where(h => h is Component { IsActiveAndEnabled: true }).ToList();
            var pixel = camera.PixelRect;
            if (post.Count > 0)
            {
                intermediate = TakeImage(Math.Max(1, (int)pixel.Width), Math.Max(1, (int)pixel.Height));
                Render.ActiveTarget = intermediate;
            }
            else
            {
                Render.ActiveTarget = camera.Target is { IsDisposed: false } t ? t : null;
                Render.SetViewport(pixel);
            }

            switch (camera.ClearMode)
            {
                case CameraClearMode.Color: Render.Clear(camera.BackgroundColor); break;
                case CameraClearMode.Sky:
                    Render.Clear(camera.BackgroundColor);
                    if (camera.SkyMaterial != null) Render.DrawFullView(camera.SkyMaterial);
                    break;
                case CameraClearMode.DepthOnly: break; // nothing tests depth, so there is nothing to clear
            }

            Render.ViewProjection = viewProjection;
            Render.MeshDepthTest = !camera.Orthographic;
            foreach (var item in drawList)
            {
                var r = item.R;
                // Only objects that listen pay for the calls and the batch break around them.
                bool listens = HasAny<IRenderObjectHandler>(r.SceneObject);
                if (listens)
                {
                    Render.Flush();
                    Notify<IRenderObjectHandler>(r.SceneObject, h => h.OnWillRenderObject());
                    if (!r.IsActiveAndEnabled) continue;
                }
                try { r.Draw(); }
                catch (Exception e) { Log.Exception(e, $"drawing {r}"); }
                if (listens)
                {
                    Render.Flush();
                    Notify<IRenderObjectHandler>(r.SceneObject, h => h.OnRenderObject());
                }
            }
            Render.Flush();
            Notify<ICameraRenderHandler>(obj, h => h.OnAfterRender());

            if (intermediate != null)
            {
                var source = intermediate;
                for (int i = 0; i < post.Count; i++)
                {
                    bool last = i == post.Count - 1;
                    var destination = last ? (camera.Target is { IsDisposed: false } t ? t : null)
                        : TakeImage(source.Width, source.Height);
                    Render.ActiveTarget = destination;
                    Render.ViewProjection = Matrix4x4.Identity;
                    try { post[i].OnRenderImage(source, destination); }
                    catch (Exception e) { Log.Exception(e, $"image post-processing {post[i]}"); }
                    if (source != intermediate) GiveBack(source);
                    if (!last) source = destination!;
                }
            }
        }
        finally
        {
            Render.Flush();
            Render.MeshDepthTest = false;
            Render.ViewProjection = previousProjection;
            Render.ActiveTarget = previousTarget;
            if (intermediate != null) GiveBack(intermediate);
            Camera.Current = previousCamera;
        }
    }

    /// <summary>Post-processing images are kept for the next frame rather than made anew each time.</summary>
    RenderTexture TakeImage(int width, int height)
    {
        spareImages.RemoveAll(t => t.IsDisposed || t.Device != Render.Backend);
        int i = spareImages.FindIndex(t => t.Width == width && t.Height == height);
        if (i < 0) return new RenderTexture(width, height) { Name = "camera image" };
        var found = spareImages[i];
        spareImages.RemoveAt(i);
        return found;
    }

    void GiveBack(RenderTexture t)
    {
        if (t.IsDisposed || spareImages.Contains(t)) return;
        spareImages.Add(t);
        while (spareImages.Count > 4) { spareImages[0].Dispose(); spareImages.RemoveAt(0); }
    }

    static bool HasAny<T>(SceneObject obj) where T : class
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T) return true;
        return false;
    }

    /// <summary>Calls every enabled component of the object that implements T; a throwing one is logged and skipped.</summary>
    internal static void Notify<T>(SceneObject obj, Action<T> call) where T : class
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{obj.Name}'"); }
        }
    }
}
