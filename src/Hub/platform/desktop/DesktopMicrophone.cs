using System.Globalization;
using System.Numerics;
using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// A simulated microphone: while the scripts check it, a panel at the bottom of the window has a
/// button to hold (or the space bar); holding it raises the level, letting go lowers it. Levels
/// go out ten times a second as "OK", and a full level as "BLOWED", as a phone's blow detection
/// sends them. With no window there is no microphone, and the check fails at once.
/// </summary>
internal sealed class DesktopMicrophone(Action<string, string> answer)
{
    public const string PanelName = "Microphone";
    public const string HoldName = "Blow";
    public const string NoMicrophone = "no microphone on this computer";
    public const float PanelWidth = 560;

    SceneObject? panel;

    public bool Checking => panel != null && !panel.IsDestroyed;

    public void Start()
    {
        if (Checking) return;
        if (!DesktopOverlay.Available)
        {
            Log.Info("desktop native: microphone check with no window");
            answer("MicrophoneStatusInfo", Status(0, NoMicrophone, "ERROR"));
            return;
        }
        float width = Math.Min(PanelWidth, Screen.Width - 16);
        var box = DesktopOverlay.Box(PanelName, DesktopOverlay.Root.Transform, new Vector2(0.5f, 0), new Vector2(width, 140), new Vector2(0, 24));
        box.SceneObject.AddComponent<Image>().Color = new Color(0.12f, 0.12f, 0.16f, 0.92f);
        var label = DesktopOverlay.Label("Label", box, "Simulated microphone: hold to blow", 22, Color.White);
        var lr = (UIRect)label.Transform;
        lr.AnchorMin = new Vector2(0, 1);
        lr.OffsetMin = new Vector2(16, -44);
        lr.OffsetMax = new Vector2(-16, -8);
        var hold = DesktopOverlay.Button(HoldName, box, "Hold to blow", new Vector2(0.5f, 0), new Vector2(240, 60), new Vector2(0, 16), () => { });
        var level = DesktopOverlay.Box("Level", box, new Vector2(0, 0.5f), new Vector2(0, 12), new Vector2(16, -8));
        level.SceneObject.AddComponent<Image>().Color = new Color(0.35f, 0.85f, 0.4f);
        var meter = box.SceneObject.AddComponent<DesktopMicrophoneMeter>();
        meter.Hold = hold.SceneObject.AddComponent<DesktopHoldButton>();
        meter.Level = level;
        meter.Width = width - 32;
        meter.Send = (volume, state) => answer("MicrophoneStatusInfo", Status(volume, "", state));
        panel = box.SceneObject;
    }

    public void Stop()
    {
        if (Checking) SceneObject.Destroy(panel!);
        panel = null;
    }

    public static string Status(int volume, string error, string state)
        => string.Create(CultureInfo.InvariantCulture, $"{{\"volume\":{volume},\"error\":{System.Text.Json.JsonSerializer.Serialize(error)},\"state\":\"{state}\"}}");
}

/// <summary>Whether the pointer holds the button down now.</summary>
internal sealed class DesktopHoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool Held { get; private set; }
    public void OnPointerDown(PointerEvent e) => Held = true;
    public void OnPointerUp(PointerEvent e) => Held = false;
    public void OnPointerExit(PointerEvent e) => Held = false;
}

/// <summary>The level of the simulated microphone, in real time: up while held, down when let go.</summary>
internal sealed class DesktopMicrophoneMeter : Component
{
    public const float RisePerSecond = 120, FallPerSecond = 200, ReportEvery = 0.1f;
    // The window's key code of the space bar.
    const int SpaceBar = 32;

    public DesktopHoldButton? Hold { get; set; }
    public UIRect? Level { get; set; }
    public float Width { get; set; } = DesktopMicrophone.PanelWidth - 32;
    public Action<int, string>? Send { get; set; }

    float level, sinceReport;
    bool blowed;

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        bool held = (Hold != null && Hold.Held) || Input.GetKey(SpaceBar);
        level = Math.Clamp(level + (held ? RisePerSecond : -FallPerSecond) * dt, 0, 100);
        if (Level != null) Level.SizeDelta = new Vector2(Width * level / 100, 12);
        if (!held) blowed = false;
        sinceReport += dt;
        if (level >= 100 && !blowed)
        {
            blowed = true;
            Send?.Invoke(100, "BLOWED");
            sinceReport = 0;
        }
        else if (sinceReport >= ReportEvery)
        {
            sinceReport = 0;
            Send?.Invoke((int)MathF.Round(level), "OK");
        }
    }
}
