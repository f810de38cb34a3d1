using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Hub.Desktop;

/// <summary>
/// Every press and release of the three mouse buttons on this process's window, in order, read from
/// the X server's raw device events on a connection and thread of its own. The window library only
/// keeps whether a button is down when the frame polls, so a press and release that both arrive
/// during one slow frame leave no trace there; here they are queued as they happen.
/// </summary>
sealed class X11ButtonEvents : IDisposable
{
    /// <summary>A button change: engine button (0 left, 1 right, 2 middle), down or up, and where in the window (top left origin).</summary>
    public readonly record struct Change(int Button, bool Down, int X, int Y);

    readonly IntPtr display;
    readonly int opcode;
    readonly IntPtr root;
    readonly ConcurrentQueue<Change> changes = new();
    readonly Thread reader;
    readonly int pid = Environment.ProcessId;
    readonly bool[] accepted = new bool[3];
    volatile bool stopping;
    volatile bool failed;

    X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = X.XDefaultRootWindow(display);
        reader = new Thread(Read) { IsBackground = true, Name = "x11 button events" };
    }

    /// <summary>
    /// The reader, when this is an X display with raw input events (XInput 2.1 or later) and this
    /// process's window is on it; null otherwise. Call once the window is open.
    /// </summary>
    public static X11ButtonEvents? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr dpy;
        try { dpy = X.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (dpy == IntPtr.Zero) return null;
        try
        {
            if (!X.XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _)) { X.XCloseDisplay(dpy); return null; }
            int major = 2, minor = 1;
            if (X.XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { X.XCloseDisplay(dpy); return null; }
            var events = new X11ButtonEvents(dpy, opcode);
            // Presses count only on a window found by its process id: without one, every click would be dropped.
            if (events.FindOwn(events.root, -1) == IntPtr.Zero) { X.XCloseDisplay(dpy); return null; }
            events.Select();
            events.reader.Start();
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            X.XCloseDisplay(dpy);
            return null;
        }
    }

    /// <summary>False once the connection failed; the caller goes back to sampling the window library.</summary>
    public bool Working => !failed;

    public bool TryTake(out Change change) => changes.TryDequeue(out change);

    void Select()
    {
        const int RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
        var bits = new byte[4];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var pinned = GCHandle.Alloc(bits, GCHandleType.Pinned);
        try
        {
            var mask = new X.XIEventMask { DeviceId = AllMasterDevices, MaskLen = bits.Length, Mask = pinned.AddrOfPinnedObject() };
            X.XISelectEvents(display, root, ref mask, 1);
            X.XFlush(display);
        }
        finally { pinned.Free(); }
    }

    void Read()
    {
        const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16;
        var ev = Marshal.AllocHGlobal(192); // XEvent is 24 longs
        try
        {
            int fd = X.XConnectionNumber(display);
            var poll = new X.PollFd { Fd = fd, Events = 1 };
            while (!stopping)
            {
                if (X.XPending(display) == 0)
                {
                    // Wakes now and then so that Dispose is not kept waiting on a quiet display.
                    int r = X.poll(ref poll, 1, 100);
                    if (r < 0 && Marshal.GetLastPInvokeError() != 4) { failed = true; return; }
                    if (r <= 0) continue;
                    if ((poll.REvents & (8 | 16)) != 0) { failed = true; return; } // error or hang-up
                    if (X.XPending(display) == 0) continue;
                }
                X.XNextEvent(display, ev);
                if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != opcode) continue;
                if (!X.XGetEventData(display, ev)) continue;
                try
                {
                    int type = Marshal.ReadInt32(ev, 36);
                    if (type != RawButtonPress && type != RawButtonRelease) continue;
                    var raw = Marshal.ReadIntPtr(ev, 48);
                    int button = Marshal.ReadInt32(raw, 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button >= 0) Seen(button, type == RawButtonPress);
                }
                finally { X.XFreeEventData(display, ev); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            failed = true;
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    /// <summary>
    /// Raw events come from the device, wherever the pointer is: a press counts when the pointer is
    /// on this process's window, and the release of a counted press always counts (the window keeps
    /// the pointer while a button is down).
    /// </summary>
    void Seen(int button, bool down)
    {
        bool over = PointerOnOwnWindow(out int x, out int y);
        if (down)
        {
            if (!over || accepted[button]) return;
            accepted[button] = true;
        }
        else
        {
            if (!accepted[button]) return;
            accepted[button] = false;
        }
        changes.Enqueue(new Change(button, down, x, y));
    }

    bool PointerOnOwnWindow(out int x, out int y)
    {
        x = y = 0;
        if (!X.XQueryPointer(display, root, out _, out var top, out _, out _, out _, out _, out _) || top == IntPtr.Zero) return false;
        var own = FindOwn(top, 0);
        if (own == IntPtr.Zero) return false;
        if (!X.XQueryPointer(display, own, out _, out _, out _, out _, out x, out y, out _)) return false;
        var attributes = Marshal.AllocHGlobal(256);
        try
        {
            if (X.XGetWindowAttributes(display, own, attributes) == 0) return false;
            int width = Marshal.ReadInt32(attributes, 8), height = Marshal.ReadInt32(attributes, 12);
            return x >= 0 && y >= 0 && x < width && y < height;
        }
        finally { Marshal.FreeHGlobal(attributes); }
    }

    /// <summary>The window at or under <paramref name="w"/> that carries this process's id (a window manager may frame it).</summary>
    IntPtr FindOwn(IntPtr w, int depth)
    {
        if (OwnerPid(w) == pid) return w;
        if (depth >= 3 || X.XQueryTree(display, w, out _, out _, out var children, out int n) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var found = FindOwn(Marshal.ReadIntPtr(children, i * IntPtr.Size), depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally { if (children != IntPtr.Zero) X.XFree(children); }
    }

    IntPtr pidAtom;

    long OwnerPid(IntPtr w)
    {
        const int Cardinal = 6;
        if (pidAtom == IntPtr.Zero) pidAtom = X.XInternAtom(display, "_NET_WM_PID", false);
        if (X.XGetWindowProperty(display, w, pidAtom, 0, 1, false, Cardinal, out _, out int format, out var items, out _, out var data) != 0) return -1;
        try { return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1; }
        finally { if (data != IntPtr.Zero) X.XFree(data); }
    }

    public void Dispose()
    {
        stopping = true;
        if (reader.IsAlive && !reader.Join(2000)) return; // a wedged server: the connection goes with the process
        X.XCloseDisplay(display);
    }

    static class X
    {
        const string Lib = "libX11.so.6", Xi = "libXi.so.6";

        [StructLayout(LayoutKind.Sequential)]
        public struct XIEventMask { public int DeviceId; public int MaskLen; public IntPtr Mask; }

        [StructLayout(LayoutKind.Sequential)]
        public struct PollFd { public int Fd; public short Events; public short REvents; }

        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XConnectionNumber(IntPtr display);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(Lib)] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] public static extern int XFree(IntPtr data);
        [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(Lib)]
        public static extern bool XQueryPointer(IntPtr display, IntPtr w, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
        [DllImport(Lib)]
        public static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);
        [DllImport(Lib)] public static extern int XGetWindowAttributes(IntPtr display, IntPtr w, IntPtr attributes);
        [DllImport(Lib)]
        public static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length, bool delete, long type,
            out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr w, ref XIEventMask mask, int count);
        [DllImport("libc", SetLastError = true)] public static extern int poll(ref PollFd fds, nuint count, int timeout);
    }
}
