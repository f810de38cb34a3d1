/*
 * Gives the desktop tests a native layer to attach, a record of the answers it sends and a pointer
 * that clicks through real frames. The constructor prepares settings, recording and pointer but
 * attaches nothing: a derived test calls Attach(), or sets Layer itself, before it uses the
 * facade. Dispose undoes the static state that these tests share.
 */
using System.Numerics;
using Hub.Platform;
using Hub.Platform.Desktop;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Platform.Desktop;

/// <summary>
/// A headless window with the desktop native layer attached, the answers it sends recorded (and
/// still delivered to the scene), and a pointer to click with.
/// </summary>
public abstract class DesktopWindowTest : HostTest
{
    protected readonly List<(string Target, string Method, string Arg)> Sent = new();
    protected readonly InputInjector Pointer;
    protected readonly DesktopNativeSettings Settings;
    /// <summary>
    /// Null until Attach() runs or a derived test assigns it.
    /// </summary>
    protected DesktopNativeLayer Layer = null!;

    protected DesktopWindowTest()
    {
        Settings = new DesktopNativeSettings { PicturesFolder = Path.Combine(AppPaths.PersistentData, "Pictures") };
        NativeMessages.Deliver = (target, method, arg) =>
        {
            // Recorded before delivery, so an answer is in Sent even if its receiver throws.
            Sent.Add((target, method, arg));
            NativeMessages.ToSceneObject(target, method, arg);
        };
        Pointer = InputInjector.Attach();
    }

    protected string AnalyticsLog => Path.Combine(AppPaths.PersistentData, DesktopNativeLayer.AnalyticsLogName);

    /// <summary>Attaches the layer over the settings as the test left them.</summary>
    protected DesktopNativeLayer Attach()
    {
        Layer = new DesktopNativeLayer(Settings, () => true, AnalyticsLog);
        NativeBridge.Attach(Layer);
        return Layer;
    }

    public override void Dispose()
    {
        // The bridge, the delivery hook and the window size are static and would leak into the
        // next test.
        NativeBridge.Attach(null);
        NativeMessages.Deliver = NativeMessages.ToSceneObject;
        VexaEngine.Screen.SetSize(1280, 720);
        base.Dispose();
    }

    /// <summary>The overlay's objects of that name, oldest first.</summary>
    protected List<SceneObject> Overlay(string name)
    {
        var root = SceneObject.Find(DesktopOverlay.RootName);
        var found = new List<SceneObject>();
        // No overlay yet counts as no pages, so Assert.Empty works before the first page is shown.
        if (root == null) return found;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            // A closed page can still hang under the root after it is destroyed, so it is left
            // out.
            if (child.Name == name && !child.IsDestroyed) found.Add(child);
        }
        return found;
    }

    protected static Vector2 CentreOf(Component c)
    {
        // Corners 0 and 2 lie opposite each other: (100, 50) and (300, 90) give the centre (200,
        // 70).
        var corners = ((UIRect)c.Transform).GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    protected void Click(Vector2 at)
    {
        // Move, press and release each get a frame, so the UI sees them as separate steps.
        Pointer.MoveMouse(at); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    protected void Click(Button button) => Click(CentreOf(button));

    protected IEnumerable<string> SentMethods => Sent.Select(s => s.Method);
}
