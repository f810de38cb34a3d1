using System.Numerics;
using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// Alerts, toasts and the loading view, drawn in the window on the native layer's overlay. With no
/// engine host running there is no window: the text goes to the log so it is not lost.
/// </summary>
internal sealed class DesktopDialogs(DesktopNativeSettings settings)
{
    public const string AlertName = "Alert";
    public const string ToastName = "Toast";
    public const string LoadingViewName = "LoadingView";
    public const string OkLabel = "OK";
    public const string NetworkAlertEnglish = "No network connection. Please check your network settings and try again.";
    public const string NetworkAlertChinese = "网络连接不可用，请检查网络设置后重试。";
    public const string LoadingEnglish = "Loading…";
    public const string LoadingChinese = "加载中…";

    static readonly Color Dim = new(0, 0, 0, 0.6f);
    static readonly Color Card = new(0.96f, 0.96f, 0.96f, 1);
    static readonly Color Ink = new(0.1f, 0.1f, 0.1f, 1);

    SceneObject? toast;
    SceneObject? loading;

    public string NetworkAlertText => settings.InChina ? NetworkAlertChinese : NetworkAlertEnglish;

    /// <summary>A dimmed window with the message and an OK button that closes it; alerts stack, the newest on top.</summary>
    public SceneObject? Alert(string message)
    {
        if (!WindowOrLog("alert", message)) return null;
        var cover = DesktopOverlay.Cover(AlertName, Dim);
        var card = DesktopOverlay.Box("Card", cover.Transform, new Vector2(0.5f, 0.5f), new Vector2(640, 320));
        card.SceneObject.AddComponent<Image>().Color = Card;
        var text = DesktopOverlay.Label("Message", card, message, 28, Ink, 32);
        ((UIRect)text.Transform).OffsetMin = new Vector2(32, 110);
        DesktopOverlay.Button("OK", card, OkLabel, new Vector2(0.5f, 0), new Vector2(200, 64), new Vector2(0, 28),
            () => SceneObject.Destroy(cover.SceneObject));
        return cover.SceneObject;
    }

    /// <summary>A short message near the bottom that fades by itself; a new toast replaces the one showing.</summary>
    public SceneObject? Toast(string message)
    {
        if (!WindowOrLog("toast", message)) return null;
        if (toast != null && !toast.IsDestroyed) SceneObject.Destroy(toast);
        var box = DesktopOverlay.Box(ToastName, DesktopOverlay.Root.Transform, new Vector2(0.5f, 0.12f), new Vector2(720, 72));
        // Above every dimmed panel and ad screen, which are canvases of their own.
        var layer = box.SceneObject.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = DesktopOverlay.ToastSortingOrder;
        var back = box.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.15f, 0.15f, 0.15f, 0.9f);
        // A toast never takes a click from the game.
        back.RaycastTarget = false;
        DesktopOverlay.Label("Message", box, message, 26, Color.White, 12);
        box.SceneObject.AddComponent<DesktopToastFade>();
        return toast = box.SceneObject;
    }

    /// <summary>A dimmed window that blocks input while the game waits; showing it twice keeps one.</summary>
    public void ShowLoadingView()
    {
        if (loading != null && !loading.IsDestroyed) return;
        if (!WindowOrLog("loading view", "shown")) return;
        var cover = DesktopOverlay.Cover(LoadingViewName, Dim);
        DesktopOverlay.Label("Message", cover.Transform, settings.InChina ? LoadingChinese : LoadingEnglish, 32, Color.White);
        loading = cover.SceneObject;
    }

    public void CloseLoadingView()
    {
        if (loading != null && !loading.IsDestroyed) SceneObject.Destroy(loading);
        loading = null;
    }

    public bool LoadingViewShowing => loading != null && !loading.IsDestroyed;

    static bool WindowOrLog(string what, string message)
    {
        if (DesktopOverlay.Available) return true;
        Log.Info($"desktop native: {what} with no window: {message}");
        return false;
    }
}
