using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spindle.Platform.Input;

/// <summary>
/// The primary mouse button as the X server saw it, press by press, read from the XInput 2 raw button events on a
/// connection of our own. Raylib keeps only the button's state at each event poll, so a press and release that reach
/// the window between two polls (an instant click) leave no trace there; here each one is an event. Presses count only
/// while the pointer is over our window (the top-level window under the pointer is ours), and a release only after a
/// counted press. Absent (null from <see cref="TryOpen"/>) without an X display or the XInput 2.1 extension.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;
    // offsets in XGenericEventCookie and XIRawEvent (LP64)
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);
    private nuint _topLevel;
    private bool _down;
    private bool _disposed;

    private X11RawButtons(IntPtr display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>Whether the primary button is down, by the counted presses and releases.</summary>
    public bool Down => _down;

    /// <summary>Opens the connection and asks for raw button events; null when that is not possible here.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return Close(display);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return Close(display);
            nuint root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = (IntPtr)bits };
            if (XISelectEvents(display, root, ref mask, 1) != 0) return Close(display);
            XFlush(display);
            return new X11RawButtons(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            return null;
        }
    }

    private static X11RawButtons? Close(IntPtr display)
    {
        XCloseDisplay(display);
        return null;
    }

    /// <summary>Reads the raw events that arrived; <paramref name="edge"/> is called with true for each counted press
    /// and false for each counted release, in order.</summary>
    public void Drain(Action<bool> edge)
    {
        if (_disposed) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)((byte*)_event + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int type = *(int*)((byte*)_event + CookieEvType);
                var data = *(IntPtr*)((byte*)_event + CookieData);
                if (data == IntPtr.Zero || *(int*)((byte*)data + RawDetail) != PrimaryButton) continue;
                if (type == XIRawButtonPress && !_down && PointerOverOurWindow())
                {
                    _down = true;
                    edge(true);
                }
                else if (type == XIRawButtonRelease && _down)
                {
                    _down = false;
                    edge(false);
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    private bool PointerOverOurWindow()
    {
        if (_topLevel == 0) _topLevel = FindOurTopLevel();
        // our window not found (an unusual window manager): trust the press rather than lose it
        if (_topLevel == 0) return true;
        if (XQueryPointer(_display, _root, out _, out nuint child, out _, out _, out _, out _, out _) == 0) return false;
        return child == _topLevel;
    }

    /// <summary>The child of the root window that holds our window (a window manager's frame, or the window itself).</summary>
    private nuint FindOurTopLevel()
    {
        // other clients' windows may vanish while we look; Xlib's default handler would end the process on that error
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
        try
        {
            return FindTopLevel();
        }
        finally
        {
            XSync(_display, 0);
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private nuint FindTopLevel()
    {
        nuint pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nuint ours = FindByPid(_root, pidAtom, (ulong)Environment.ProcessId, depth: 0);
        if (ours == 0) return 0;
        for (nuint w = ours; ;)
        {
            if (XQueryTree(_display, w, out _, out nuint parent, out IntPtr children, out _) == 0) return 0;
            if (children != IntPtr.Zero) XFree(children);
            if (parent == _root || parent == 0) return w;
            w = parent;
        }
    }

    private nuint FindByPid(nuint window, nuint pidAtom, ulong pid, int depth)
    {
        if (window != _root && PidOf(window, pidAtom) == pid) return window;
        if (depth > 3 || XQueryTree(_display, window, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint found = FindByPid(((nuint*)children)[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private ulong PidOf(nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, cardinal, out _, out int format, out nuint items, out _, out IntPtr prop) != 0)
            return 0;
        try
        {
            // format 32 items come as C longs
            return prop != IntPtr.Zero && format == 32 && items >= 1 ? (ulong)*(nint*)prop : 0;
        }
        finally
        {
            if (prop != IntPtr.Zero) XFree(prop);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public IntPtr Mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(LibX11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(LibX11)]
    private static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
    [DllImport(LibX11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr prop);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
