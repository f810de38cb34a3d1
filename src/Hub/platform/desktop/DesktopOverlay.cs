using System.Numerics;
using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// The window's native layer UI: one overlay canvas above every game canvas, kept across scene
/// loads, that alerts, toasts, the loading view and the simulated ads are built on. It exists only
/// while an engine host runs; without one nothing can be drawn.
/// </summary>
internal static class DesktopOverlay
{
    public const string RootName = "[DesktopNative]";
    public const int SortingOrder = 30000;
    public const int ToastSortingOrder = SortingOrder + 2000;
    public const string CjkFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    static Canvas? canvas;
    static EngineHost? canvasHost;
    static UIFont? font;
    static bool fontTried;
    static int covers;
    static readonly Color Accent = new(0.2f, 0.45f, 0.9f);

    public static bool Available => EngineHost.Current != null;

    /// <summary>The overlay canvas, made on first use (and again under a new host).</summary>
    public static Canvas Root
    {
        get
        {
            if (canvas != null && ReferenceEquals(canvasHost, EngineHost.Current)) return canvas;
            canvasHost = EngineHost.Current;
            var o = new SceneObject(RootName, typeof(UIRect)) { KeepAcrossLoads = true };
            canvas = o.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            o.AddComponent<GraphicRayCaster>();
            // Buttons need an event system; a game scene usually brings its own.
            if (EventSystem.Current == null) new SceneObject(RootName + " Events") { KeepAcrossLoads = true }.AddComponent<EventSystem>();
            return canvas;
        }
    }

    /// <summary>The CJK font when the machine has it, so Chinese texts are drawn; the default font otherwise.</summary>
    public static UIFont Font
    {
        get
        {
            if (!fontTried)
            {
                fontTried = true;
                try { if (File.Exists(CjkFontPath)) font = TrueTypeFont.Load(CjkFontPath); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Warning($"desktop native: font {CjkFontPath}: {e.Message}");
                }
            }
            return font ?? UIFont.Default;
        }
    }

    /// <summary>A rectangle stretched over its parent with the given margins.</summary>
    public static UIRect Fill(string name, Transform parent, float margin = 0)
    {
        var o = new SceneObject(name, typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(parent, false);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(margin, margin);
        r.OffsetMax = new Vector2(-margin, -margin);
        return r;
    }

    /// <summary>A rectangle of a fixed size, anchored and pivoted at the same point of its parent.</summary>
    public static UIRect Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = new SceneObject(name, typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(parent, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = offset;
        return r;
    }

    /// <summary>
    /// A full-window panel that catches every click, so the game under it gets none. Each is its
    /// own canvas sorted above the ones before it, so a newer panel is drawn and hit first.
    /// </summary>
    public static Image Cover(string name, Color color)
    {
        var o = Fill(name, Root.Transform).SceneObject;
        var layer = o.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SortingOrder + 1 + (++covers % 1000);
        o.AddComponent<GraphicRayCaster>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>The height a text takes wrapped at this width, in the overlay's font.</summary>
    public static float TextHeight(string value, int size, float width)
        => new TextGenerator().GetPreferredHeight(value, new TextSettings
        {
            Font = Font, FontSize = size, LineSpacing = 1, Alignment = TextAnchor.UpperLeft, RichText = false,
            HorizontalOverflow = HorizontalWrapMode.Wrap, VerticalOverflow = VerticalWrapMode.Overflow,
            Color = Color.White, Extents = new Rect(0, 0, width, 100_000),
        });

    public static Text Label(string name, Transform parent, string value, int size, Color color, float margin = 0)
    {
        var text = Fill(name, parent, margin).SceneObject.AddComponent<Text>();
        text.Font = Font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = value;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick)
    {
        var r = Box(name, parent, anchor, size, offset);
        r.SceneObject.AddComponent<Image>().Color = Accent;
        var button = r.SceneObject.AddComponent<Button>();
        // The tint sets the picture's colour outright, so the button's own colour goes in the tint.
        var tint = ColorBlock.Default;
        tint.Normal = tint.Selected = Accent;
        tint.Highlighted = new Color(0.3f, 0.55f, 1f);
        tint.Pressed = new Color(0.12f, 0.3f, 0.65f);
        button.Colors = tint;
        button.TargetGraphic!.Color = Accent;
        Label("Label", r, label, 24, Color.White);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
