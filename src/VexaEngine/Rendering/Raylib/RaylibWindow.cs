using Raylib_cs;

namespace VexaEngine;

/// <summary>
/// The one native window of the process and its device. Raylib binds the window and its GL context
/// to the opening thread, so every call here and every draw must come from that thread.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    static RaylibWindow? open;
    readonly int ownerThread;
    bool inFrame, focused, minimized;

    RaylibWindow(WindowOptions options)
    {
        ownerThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (no display, or no OpenGL 3.3 driver); DISPLAY is "
                + (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "not set"));
        Raylib.SetExitKey(KeyboardKey.Null); // closing is the window's button, not a key
        Width = Raylib.GetRenderWidth();
        Height = Raylib.GetRenderHeight();
        focused = Raylib.IsWindowFocused();
        Screen.SetSize(Width, Height);
        Device = new RaylibRenderBackend();
    }

    /// <summary>Opens the window; there is at most one per process.</summary>
    public static RaylibWindow Open(WindowOptions? options = null)
    {
        if (open != null) throw new InvalidOperationException("a window is already open; a process has one");
        open = new RaylibWindow(options ?? new WindowOptions());
        return open;
    }

    public static RaylibWindow? Current => open;

    public RaylibRenderBackend Device { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsOpen => open == this;
    public bool CloseRequested { get { Check(); return Raylib.WindowShouldClose(); } }
    public bool IsFocused => focused;
    public bool IsMinimized => minimized;

    /// <summary>New drawable size in pixels, raised from <see cref="Present"/> after <see cref="Screen"/> has it.</summary>
    public event Action<int, int>? Resized;
    public event Action<bool>? FocusChanged;
    public event Action<bool>? MinimizedChanged;

    /// <summary>Frames shown so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>
    /// Drives a host's frames into this window: presents in the present phase at the host's target
    /// frame rate, and turns focus and minimise changes into the host's focus and pause calls.
    /// </summary>
    public IDisposable AttachTo(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Check();
        int pacedAt = int.MinValue;
        void Show(float _)
        {
            if (Time.TargetFrameRate != pacedAt) { pacedAt = Time.TargetFrameRate; SetTargetFrameRate(pacedAt); }
            Present();
        }
        void Focus(bool f) => host.SetFocus(f);
        void Minimise(bool m) => host.SetPaused(m);
        var step = host.Systems.Add(FramePhase.Present, 0, Show, "window present");
        FocusChanged += Focus;
        MinimizedChanged += Minimise;
        return new Detach(() => { step.Dispose(); FocusChanged -= Focus; MinimizedChanged -= Minimise; });
    }

    sealed class Detach(Action undo) : IDisposable
    {
        Action? undo = undo;
        public void Dispose() { undo?.Invoke(); undo = null; }
    }

    /// <summary>Frames per second <see cref="Present"/> paces to; 0 or less means unpaced.</summary>
    public void SetTargetFrameRate(int fps) { Check(); Raylib.SetTargetFPS(Math.Max(0, fps)); }

    public void SetSize(int width, int height)
    {
        Check();
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be at least 1x1");
        Raylib.SetWindowSize(width, height);
        PollState();
    }

    /// <summary>Starts a frame's drawing to the window.</summary>
    public void BeginFrame()
    {
        Check();
        if (inFrame) return;
        Raylib.BeginDrawing();
        inFrame = true;
    }

    /// <summary>Shows the frame, polls the window's events and reports size, focus and minimise changes.</summary>
    public void Present()
    {
        Check();
        Render.Flush();
        if (Render.ActiveTarget != null) Render.ActiveTarget = null;
        if (!inFrame) Raylib.BeginDrawing();
        Raylib.EndDrawing();
        inFrame = false;
        PresentedFrames++;
        PollState();
    }

    void PollState()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w != Width || h != Height)
        {
            Width = w; Height = h;
            if (w > 0 && h > 0)
            {
                Screen.SetSize(w, h);
                Resized?.Invoke(w, h);
            }
        }
        ReportState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
    }

    internal void ReportState(bool isFocused, bool isMinimized)
    {
        if (isFocused != focused) { focused = isFocused; FocusChanged?.Invoke(isFocused); }
        if (isMinimized != minimized) { minimized = isMinimized; MinimizedChanged?.Invoke(isMinimized); }
    }

    /// <summary>The frame drawn so far, bottom-up rows; read before <see cref="Present"/> (after it the buffer is undefined).</summary>
    public Color32[] ReadPixels(out int width, out int height)
    {
        Check();
        return Device.ReadWindowPixels(out width, out height);
    }

    /// <summary>
    /// Makes this window's device the one in use until the result is disposed, which drops it and
    /// everything made on it (a process of headless tests that draws some of them on a real device).
    /// </summary>
    public IDisposable UseDevice()
    {
        Check();
        Render.Shutdown();
        Render.UseBackend(Device);
        return new Detach(() => { if (Render.Backend == Device) Render.Shutdown(disposeDevice: false); });
    }

    public void Close()
    {
        if (open != this) return;
        Check();
        if (Render.Backend == Device) Render.Shutdown(disposeDevice: false);
        Device.Dispose();
        Raylib.CloseWindow();
        open = null;
    }

    public void Dispose() => Close();

    void Check()
    {
        if (open != this) throw new ObjectDisposedException(nameof(RaylibWindow), "the window is closed");
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("the window must be used from the thread that opened it");
    }
}
