using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>
/// The camera rendering phase of one host: every enabled camera in depth order draws the renderers
/// it can see, sorted by sorting layer, order in layer, then farthest first, then the order they
/// were enabled in; afterwards the renderers that started or stopped being seen hear about it.
/// A camera can also be rendered by hand at any time, from inside another camera's render too:
/// each render has its own draw list and puts the drawing state back as it found it.
/// Nothing here allocates per frame once the lists have grown to the scene's size.
/// </summary>
internal sealed class CameraRenderStep
{
    static readonly ConditionalWeakTable<EngineHost, CameraRenderStep> Steps = new();
    readonly List<Camera> cameras = new();
    readonly List<Camera> sortedCameras = new();
    readonly List<Renderer> renderers = new();
    readonly List<Light> lights = new();
    // One draw list and one list of image handlers per nesting level of renders.
    readonly List<List<DrawItem>> drawLists = new();
    readonly List<List<IRenderImageHandler>> imageHandlers = new();
    readonly List<RenderTexture> spareImages = new();
    int depth;
    long nextSequence;

    CameraRenderStep(EngineHost host) => host.Systems.Add(FramePhase.CameraRendering, 0, Run, "cameras");

    public static CameraRenderStep For(EngineHost host) => Steps.GetValue(host, h => new CameraRenderStep(h));

    public IReadOnlyList<Camera> Cameras => cameras;

    public void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    public void Remove(Camera c) => cameras.Remove(c);
    public void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    public void Remove(Light l) => lights.Remove(l);

    // Renderers know their place in the list, so registering and removing one is constant time;
    // the sequence number keeps the drawing order of equal renderers stable across removals.
    public void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = renderers.Count;
        r.Sequence = nextSequence++;
        renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        if (i != last)
        {
            var moved = renderers[last];
            renderers[i] = moved;
            moved.RegistryIndex = i;
        }
        renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal int RendererCount => renderers.Count;

    /// <summary>Enabled cameras by depth; equal depths keep the order they were enabled in. The list is reused.</summary>
    public List<Camera> SortedCameras()
    {
        sortedCameras.Clear();
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            int at = sortedCameras.Count;
            while (at > 0 && sortedCameras[at - 1].Depth > c.Depth) at--;
            sortedCameras.Insert(at, c);
        }
        return sortedCameras;
    }

    /// <summary>The brightest enabled directional light, else the brightest point light.</summary>
    public Light? MainLight()
    {
        Light? best = null;
        foreach (var l in lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            if (best == null || (l.Type == LightType.Directional && best.Type != LightType.Directional)
                || (l.Type == best.Type && l.Intensity > best.Intensity)) best = l;
        }
        return best;
    }

    void Run(float dt)
    {
        foreach (var r in renderers) r.SeenThisFrame = false;
        // By index: the list returned is reused, and a camera rendered by hand from a callback sorts it again.
        var sorted = SortedCameras();
        int count = sorted.Count;
        if (frameCameras.Length < count) frameCameras = new Camera[Math.Max(count, frameCameras.Length * 2)];
        sorted.CopyTo(frameCameras);
        for (int i = 0; i < count; i++)
        {
            var c = frameCameras[i];
            frameCameras[i] = null!;
            if (c.IsActiveAndEnabled) RenderCamera(c);
        }
        // Backwards: a handler that disables a renderer moves the last one into its place.
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            if (i >= renderers.Count) continue;
            var r = renderers[i];
            if (r.SeenThisFrame == r.IsVisible || !r.IsActiveAndEnabled) continue;
            r.IsVisible = r.SeenThisFrame;
            if (r.IsVisible) Notify<IRendererVisibilityHandler>(r.SceneObject, h => h.OnBecameVisible());
            else Notify<IRendererVisibilityHandler>(r.SceneObject, h => h.OnBecameInvisible());
        }
    }

    Camera[] frameCameras = [];

    public void RenderCamera(Camera camera)
    {
        var previousCamera = Camera.Current;
        var saved = Render.Save();
        RenderTexture? intermediate = null;
        if (drawLists.Count <= depth) { drawLists.Add(new List<DrawItem>()); imageHandlers.Add(new List<IRenderImageHandler>()); }
        var drawList = drawLists[depth];
        var post = imageHandlers[depth];
        depth++;
        Camera.Current = camera;
        try
        {
            var obj = camera.SceneObject;
            Notify<ICameraRenderHandler>(obj, h => h.OnBeforeCull());
            var worldToCamera = camera.WorldToCamera;
            var projection = camera.ProjectionMatrix;
            var frustum = new Frustum(worldToCamera * projection);
            Matrix4x4.Invert(worldToCamera, out var cameraToWorld);
            var eye = cameraToWorld.Translation;
            var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, cameraToWorld));

            drawList.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled || !r.HasSomethingToDraw) continue;
                if ((camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                r.WorldMatrix = r.Transform.LocalToWorld;
                var bounds = r.WorldBounds(r.WorldMatrix);
                if (!frustum.Intersects(bounds)) continue;
                r.SeenThisFrame = true;
                drawList.Add(new DrawItem(r, r.SortingLayerOrder, r.SortingOrder, Vector3.Dot(bounds.Center - eye, forward), r.Sequence));
            }
            CollectionsMarshal.AsSpan(drawList).Sort();

            Notify<ICameraRenderHandler>(obj, h => h.OnBeforeRender());

            post.Clear();
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IRenderImageHandler h && comps[i].IsActiveAndEnabled) post.Add(h);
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
                case CameraClearMode.DepthOnly: Render.ClearDepth(); break;
            }

            Render.SetView(worldToCamera, projection, eye);
            SetLight();
            Render.MeshDepthTest = !camera.Orthographic;
            // By index: a callback may render another camera, which uses the next level's list.
            for (int k = 0; k < drawList.Count; k++)
            {
                var r = drawList[k].Renderer;
                // Only objects that listen pay for the calls and the batch break around them.
                bool listens = HasAny<IRenderObjectHandler>(r.SceneObject);
                if (listens)
                {
                    Render.Flush();
                    var inner = Render.Save();
                    Notify<IRenderObjectHandler>(r.SceneObject, h => h.OnWillRenderObject());
                    Render.Restore(inner);
                    Camera.Current = camera;
                    if (!r.IsActiveAndEnabled) continue;
                }
                try { r.Draw(r.WorldMatrix); }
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
            depth--;
            drawList.Clear();
            post.Clear();
            Render.Restore(saved);
            if (intermediate != null) GiveBack(intermediate);
            Camera.Current = previousCamera;
        }
    }

    void SetLight()
    {
        var light = MainLight();
        if (light == null) { Render.SetMainLight(Vector4.Zero, Vector4.Zero); return; }
        var c = light.Color;
        var color = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, 1);
        var t = light.Transform;
        var position = light.Type == LightType.Directional ? new Vector4(-t.Forward, 0) : new Vector4(t.Position, 1);
        Render.SetMainLight(position, color);
    }

    /// <summary>Post-processing images are kept for the next frame rather than made anew each time.</summary>
    RenderTexture TakeImage(int width, int height)
    {
        for (int i = spareImages.Count - 1; i >= 0; i--)
            if (spareImages[i].IsDisposed || spareImages[i].Device != Render.Backend) spareImages.RemoveAt(i);
        for (int i = 0; i < spareImages.Count; i++)
        {
            var found = spareImages[i];
            if (found.Width != width || found.Height != height) continue;
            spareImages.RemoveAt(i);
            return found;
        }
        return new RenderTexture(width, height) { Name = "camera image" };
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

    /// <summary>
    /// Calls every enabled component of the object that implements T; a throwing one is logged and
    /// skipped. By index, without a copy: destruction waits for the end of the frame, and a
    /// component added by a handler is called too.
    /// </summary>
    internal static void Notify<T>(SceneObject obj, Action<T> call) where T : class
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{obj.Name}'"); }
        }
    }

    /// <summary>A renderer's place in one camera's drawing order.</summary>
    readonly struct DrawItem(Renderer renderer, int layer, int order, float distance, long sequence) : IComparable<DrawItem>
    {
        public readonly Renderer Renderer = renderer;
        readonly int layer = layer, order = order;
        readonly float distance = distance;
        readonly long sequence = sequence;

        public int CompareTo(DrawItem other)
        {
            if (layer != other.layer) return layer.CompareTo(other.layer);
            if (order != other.order) return order.CompareTo(other.order);
            if (distance != other.distance) return other.distance.CompareTo(distance);
            return sequence.CompareTo(other.sequence);
        }
    }
}
