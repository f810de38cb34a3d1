using System.Numerics;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>
/// Errors on the window. An error while the hub runs shows a panel over the game (what failed,
/// the message, the Lua file and line, the traceback) that can be dismissed, with a way back to
/// the home; an error that stops the main app's scripts from starting shows a screen that says
/// what to do, instead of a launch page frozen part way.
/// </summary>
public sealed class ErrorDisplay
{
    public const string PanelName = "[ErrorPanel]";
    public const string ScreenName = "[MainAppError]";
    const int PanelOrder = 29000, ScreenOrder = 29500;
    const int TraceLines = 10;

    static readonly Color Dim = new(0, 0, 0, 0.65f);
    static readonly Color Box = new(0.13f, 0.10f, 0.14f, 1);
    static readonly Color Header = new(0.78f, 0.22f, 0.24f, 1);
    static readonly Color Accent = new(0.94f, 0.69f, 0.19f, 1);
    static readonly Color Soft = new(0.85f, 0.85f, 0.92f, 1);
    static readonly Color Ink = new(0.10f, 0.10f, 0.18f, 1);

    readonly Action back, retry, quit;
    readonly string backLabel;
    readonly List<LuaErrorReport> pending = new();

    /// <param name="back">"Back" on the panel: the way home (or, running one sub app, its restart).</param>
    /// <param name="retry">"Try again" on the main-app error screen.</param>
    public ErrorDisplay(Action back, string backLabel, Action retry, Action quit)
    {
        this.back = back;
        this.backLabel = backLabel;
        this.retry = retry;
        this.quit = quit;
    }

    /// <summary>Reports shown so far, in order (tests read them).</summary>
    public List<LuaErrorReport> Shown { get; } = new();

    /// <summary>Starts listening: errors logged from here on show on the window, on the main thread.</summary>
    public void Attach()
    {
        Log.ExceptionLogged += OnException;
        LuaManager.StartFailed += OnStartFailed;
    }

    public void Detach()
    {
        Log.ExceptionLogged -= OnException;
        LuaManager.StartFailed -= OnStartFailed;
    }

    Exception? startError;

    void OnStartFailed(Exception e)
    {
        startError = e;
        var report = LuaErrorReport.From(e, "the main app's scripts");
        Post(() => ShowScreen(report));
    }

    void OnException(Exception e, string? context)
    {
        if (startError != null && (ReferenceEquals(e, startError) || ReferenceEquals(e.InnerException, startError))) return;
        var report = LuaErrorReport.From(e, context);
        Post(() => ShowPanel(report));
    }

    // Drawn between frames, never from inside the call that failed.
    static void Post(Action a) => MainThread.Post(a);

    /// <summary>The panel over whatever shows; a newer error replaces an older one's text.</summary>
    public void ShowPanel(LuaErrorReport r)
    {
        if (EngineHost.Current == null) return;
        Shown.Add(r);
        if (SceneObject.Find(ScreenName) != null) return; // the start-up screen already says it
        var old = SceneObject.Find(PanelName);
        if (old != null) SceneObject.Destroy(old);
        var root = Canvas(PanelName, PanelOrder);
        Fill(Image(root, "Dim", Dim));
        var box = Image(root, "Box", Box);
        Place(box, new Vector2(0.5f, 0.5f), new Vector2(660, 820), Vector2.Zero);
        var head = Image(box, "Header", Header);
        Place(head, new Vector2(0.5f, 1), new Vector2(660, 90), new Vector2(0, -45));
        Label(head, "Title", "Something went wrong", 34, Color.White, new Vector2(620, 80), Vector2.Zero, TextAnchor.MiddleCenter);
        Label(box, "Where", r.Where, 22, Soft, new Vector2(610, 40), new Vector2(0, 285), TextAnchor.UpperLeft);
        Label(box, "Message", r.Message, 28, Color.White, new Vector2(610, 140), new Vector2(0, 200), TextAnchor.UpperLeft);
        Label(box, "Location", r.Location, 24, Accent, new Vector2(610, 40), new Vector2(0, 110), TextAnchor.UpperLeft);
        Label(box, "Traceback", Shorten(r.Traceback), 18, Soft, new Vector2(610, 300), new Vector2(0, -60), TextAnchor.UpperLeft);
        ButtonOn(box, "Dismiss", "Dismiss", new Vector2(-160, -350), () => { SceneObject.Destroy(root); Log.Info("vexa-hub: error panel dismissed"); });
        ButtonOn(box, "Back", backLabel, new Vector2(160, -350), () => { SceneObject.Destroy(root); Log.Info("vexa-hub: error panel: " + backLabel); back(); });
        Log.Info("vexa-hub: error panel: " + r.Where + ": " + r.Message + (r.Location.Length > 0 ? " (" + r.Location + ")" : ""));
    }

    /// <summary>The screen shown when the main app's scripts cannot start: what failed, where, and what to do.</summary>
    public void ShowScreen(LuaErrorReport r)
    {
        if (EngineHost.Current == null) return;
        Shown.Add(r);
        var panel = SceneObject.Find(PanelName);
        if (panel != null) SceneObject.Destroy(panel);
        var old = SceneObject.Find(ScreenName);
        if (old != null) SceneObject.Destroy(old);
        var root = Canvas(ScreenName, ScreenOrder);
        root.KeepAcrossLoads = true;
        Fill(Image(root, "Background", Box));
        var head = Image(root, "Header", Header);
        Place(head, new Vector2(0.5f, 1), new Vector2(720, 160), new Vector2(0, -80));
        Label(head, "Title", "The hub could not start", 44, Color.White, new Vector2(680, 140), Vector2.Zero, TextAnchor.MiddleCenter);
        Label(root, "Message", r.Message, 30, Color.White, new Vector2(640, 160), new Vector2(0, 370), TextAnchor.UpperLeft);
        Label(root, "Location", r.Location, 26, Accent, new Vector2(640, 40), new Vector2(0, 260), TextAnchor.UpperLeft);
        Label(root, "Traceback", Shorten(r.Traceback), 18, Soft, new Vector2(640, 260), new Vector2(0, 90), TextAnchor.UpperLeft);
        Label(root, "WhatToDo", "What to do: Try again fetches the hub's scripts from the content server anew. "
            + "If it keeps failing, the installed scripts are broken: quit, delete the data folder " + AppPaths.PersistentData
            + " and start again to reinstall them; an author fixes the file and line above.",
            24, Soft, new Vector2(640, 220), new Vector2(0, -200), TextAnchor.UpperLeft);
        ButtonOn(root, "Retry", "Try again", new Vector2(-160, -470), () => { SceneObject.Destroy(root); retry(); });
        ButtonOn(root, "Quit", "Quit", new Vector2(160, -470), quit);
        Log.Info("vexa-hub: the main app's scripts failed to start: " + r.Message + (r.Location.Length > 0 ? " (" + r.Location + ")" : ""));
    }

    static string Shorten(string? trace)
    {
        if (string.IsNullOrEmpty(trace)) return "";
        var lines = trace.Replace("\t", "  ").Split('\n');
        return lines.Length <= TraceLines ? string.Join('\n', lines) : string.Join('\n', lines.Take(TraceLines)) + "\n  ...";
    }

    // -- building blocks: a 720 x 1280 page scaled to the window, like the hub's own screens --

    static SceneObject Canvas(string name, int order)
    {
        var o = new SceneObject(name, typeof(UIRect));
        o.AddComponent<Canvas>().SortingOrder = order;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.MatchWidthOrHeight = 0.5f;
        if (EventSystem.Current == null) o.AddComponent<EventSystem>();
        return o;
    }

    static SceneObject Node(SceneObject parent, string name)
    {
        var o = new SceneObject(name, typeof(UIRect));
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    static SceneObject Image(SceneObject parent, string name, Color color)
    {
        var o = Node(parent, name);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    static void Fill(SceneObject o)
    {
        var r = (UIRect)o.Transform;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }

    static void Place(SceneObject o, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var r = (UIRect)o.Transform;
        r.AnchorMin = r.AnchorMax = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = offset;
    }

    static Text Label(SceneObject parent, string name, string text, int size, Color color, Vector2 box, Vector2 offset, TextAnchor align)
    {
        var o = Node(parent, name);
        Place(o, new Vector2(0.5f, 0.5f), box, offset);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }

    // The button's own image takes the press tints; the coloured face on it stays as it is.
    static void ButtonOn(SceneObject parent, string name, string text, Vector2 offset, Action onClick)
    {
        var o = Image(parent, name, Color.White);
        Place(o, new Vector2(0.5f, 0.5f), new Vector2(280, 80), offset);
        o.AddComponent<Button>().OnClick.AddListener(onClick);
        var face = Image(o, "Face", Accent);
        Fill(face);
        face.GetComponent<Image>()!.RaycastTarget = false;
        Label(o, "Label", text, 28, Ink, new Vector2(270, 70), Vector2.Zero, TextAnchor.MiddleCenter);
    }
}
