using VexaEngine;

namespace Hub.Desktop;

/// <summary>What each scene of the player holds when it loads.</summary>
public static class PlayerScenes
{
    /// <summary>The first scene: a camera for the launch page.</summary>
    public static void BuildLaunch(Scene scene)
    {
        var cam = new SceneObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.BackgroundColor = new Color(0.08f, 0.09f, 0.12f, 1f);
        cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        new SceneObject("LaunchPage").AddComponent<MainAppLaunchPageManager>();
    }
}
