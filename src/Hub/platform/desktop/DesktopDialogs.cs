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
        return Page(AlertName, null, message, [(OkLabel, null)]);
    }

    public const int CardWidth = 640, Margin = 32, ButtonHeight = 64, BodySize = 28, TitleSize = 34, ChoiceHeight = 48, ChoiceGap = 8;

    /// <summary>
    /// A dimmed window that takes every click, with a card of a title, a body and a row of buttons.
    /// The card grows with its body up to the window's height; a longer body scrolls (wheel or
    /// drag). Each button runs its action (if any) and closes the page; choices are full-width
    /// buttons listed under the body that do the same.
    /// </summary>
    public static SceneObject Page(string name, string? title, string body, (string Label, Action? OnClick)[] buttons, (string Label, Action? OnClick)[]? choices = null)
    {
        choices ??= [];
        var cover = DesktopOverlay.Cover(name, Dim);
        float width = Math.Min(CardWidth, Math.Max(320, Screen.Width - 2 * Margin));
        float textWidth = width - 2 * Margin;
        float titleHeight = title == null ? 0 : DesktopOverlay.TextHeight(title, TitleSize, textWidth) + Margin / 2;
        float bodyHeight = DesktopOverlay.TextHeight(body, BodySize, textWidth);
        float choicesHeight = choices.Length * (ChoiceHeight + ChoiceGap);
        float chrome = Margin + titleHeight + Margin + choicesHeight + ButtonHeight + Margin;
        float maxHeight = Math.Max(240, Screen.Height - 2 * Margin);
        float height = Math.Clamp(chrome + bodyHeight, 320, maxHeight);
        var card = DesktopOverlay.Box("Card", cover.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, height));
        card.SceneObject.AddComponent<Image>().Color = Card;
        if (title != null)
        {
            var heading = DesktopOverlay.Label("Title", card, title, TitleSize, Ink);
            heading.SupportRichText = false;
            var hr = (UIRect)heading.Transform;
            hr.AnchorMin = new Vector2(0, 1);
            hr.OffsetMin = new Vector2(Margin, -Margin - titleHeight);
            hr.OffsetMax = new Vector2(-Margin, -Margin);
        }
        // The body's view: between the title and the buttons; its text scrolls when it is taller.
        var view = DesktopOverlay.Fill("Body", card);
        float bottom = Margin + ButtonHeight + Margin / 2f + choicesHeight;
        view.OffsetMin = new Vector2(Margin, bottom);
        view.OffsetMax = new Vector2(-Margin, -Margin - titleHeight);
        float viewHeight = height - bottom - Margin - titleHeight;
        var text = DesktopOverlay.Label("Message", view, body, BodySize, Ink);
        // Shown as written, as a native dialog shows it.
        text.SupportRichText = false;
        var tr = (UIRect)text.Transform;
        if (bodyHeight > viewHeight)
        {
            // A clear picture under the text, so the wheel and drags over it reach the scroll view.
            view.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
            view.SceneObject.AddComponent<RectMask>();
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.MovementType = ScrollRect.Movement.Clamped;
            scroll.ScrollSensitivity = 30;
            tr.AnchorMin = new Vector2(0, 1);
            tr.AnchorMax = Vector2.One;
            tr.Pivot = new Vector2(0.5f, 1);
            tr.OffsetMin = new Vector2(0, -bodyHeight);
            tr.OffsetMax = Vector2.Zero;
            text.Alignment = TextAnchor.UpperLeft;
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            scroll.Content = tr;
        }
        for (int i = 0; i < choices.Length; i++)
        {
            var (label, onClick) = choices[i];
            float y = Margin + ButtonHeight + Margin / 2f + (choices.Length - 1 - i) * (ChoiceHeight + ChoiceGap);
            var choice = DesktopOverlay.Button("Choice", card, label, new Vector2(0.5f, 0), new Vector2(width - 2 * Margin, ChoiceHeight), new Vector2(0, y), () => Close(cover.SceneObject, label, onClick));
            choice.SceneObject.GetComponentInChildren<Text>()!.SupportRichText = false;
        }
        float slot = (width - 2 * Margin) / Math.Max(1, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, onClick) = buttons[i];
            float w = Math.Min(200, slot - 16);
            float x = -((width - 2 * Margin) / 2) + slot * (i + 0.5f);
            DesktopOverlay.Button(label, card, label, new Vector2(0.5f, 0), new Vector2(w, ButtonHeight), new Vector2(x, Margin), () => Close(cover.SceneObject, label, onClick));
        }
        return cover.SceneObject;
    }

    static void Close(SceneObject page, string label, Action? then)
    {
        SceneObject.Destroy(page);
        Log.Info($"desktop native: {page.Name} closed with \"{label}\"");
        then?.Invoke();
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
