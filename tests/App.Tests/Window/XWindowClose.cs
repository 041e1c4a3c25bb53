/*
 * Finds the window of a process on the X server and sends it a close request through libX11. The
 * constructor opens a display connection that the other methods share, so the object must be
 * disposed after its last use. WindowOf may be called repeatedly until it returns a window, which
 * is then passed to Close. Close sends the request and does not wait for the window to go.
 */
using System.Runtime.InteropServices;

namespace App.Tests.Window;

/// <summary>
/// Asks a process's top-level window to close as a window manager does: a WM_DELETE_WINDOW client message, the
/// close button's request. Reads the window's _NET_WM_PID to find the process's window.
/// </summary>
internal sealed class XWindowClose : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const nuint XaCardinal = 6;

    private readonly IntPtr _display;

    public XWindowClose()
    {
        // A zero name makes Xlib take the display from the DISPLAY variable, which the error
        // message therefore quotes.
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>The top-level window of process <paramref name="pid"/>, or 0 while it has none.</summary>
    public nuint WindowOf(int pid)
    {
        nuint pidAtom = XInternAtom(_display, "_NET_WM_PID", 0);
        // Lists the direct children of the root window. XQueryTree returns 0 on failure, which is
        // reported as no window yet.
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // Asks for one 32-bit unit of type CARDINAL and leaves the property in place. A
                // nonzero result is a failure, and the next window is tried. A window without the
                // property still gives success, but with format 0 and no items, so the test below
                // must pass before data is read.
                if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out var data) != 0) continue;
                try
                {
                    // format-32 items come as C longs
                    if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid) return window;
                }
                finally
                {
                    // Runs before the return in the loop as well; Xlib allocated the buffer and
                    // the caller has to free it.
                    if (data != IntPtr.Zero) XFree(data);
                }
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>Sends the close request to <paramref name="window"/>.</summary>
    public void Close(nuint window)
    {
        // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5]
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            // 192 bytes are the size of an XEvent on LP64. AllocHGlobal does not clear memory, so
            // 24 writes of 8 bytes zero it, which also leaves the timestamp in the second data
            // item at 0, CurrentTime.
            for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, _display);
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(_display, "WM_PROTOCOLS", 0));
            // The data is read as 32-bit format items, each held in a C long, so the protocol atom
            // goes to offset 56 as 64 bits.
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0));
            // With no propagation and an empty event mask, the server delivers the event to the
            // client that created the window.
            XSendEvent(_display, window, 0, 0, ev);
            // XSendEvent just queues the request; without the flush it could stay in the client's
            // buffer.
            XFlush(_display);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(LibX11)] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, IntPtr ev);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
}
