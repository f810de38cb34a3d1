using VexaEngine;

namespace Hub.Desktop;

/// <summary>What each scene of the player holds when it loads.</summary>
public static class PlayerScenes
{
    static readonly Color Backdrop = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The first scene: a camera and the launch page manager.</summary>
    public static void BuildLaunch(Scene scene)
    {
        AddCamera();
        AddEventSystem();
        new SceneObject("LaunchPage").AddComponent<MainAppLaunchPageManager>();
    }

    /// <summary>The scene the scripts load for the home screen: a camera and UI input; the Lua host draws the rest.</summary>
    public static void BuildHome(Scene scene)
    {
        AddCamera();
        AddEventSystem();
    }

    /// <summary>The way back from a sub app: the loading page releases it and starts the main app's Lua again.</summary>
    public static void BuildLoading(Scene scene)
    {
        AddCamera();
        AddEventSystem();
        new SceneObject("LoadingPage").AddComponent<MainAppLoadingPage>();
    }

    /// <summary>Only a camera: what starting the player costs without the hub.</summary>
    public static void BuildEmpty(Scene scene) => AddCamera();

    static void AddCamera()
    {
        var cam = new SceneObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.BackgroundColor = Backdrop;
        cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
    }

    static void AddEventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();
}
