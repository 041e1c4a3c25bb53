/*
 * A second X connection fakes button events while X11RawButtons listens, and the test checks that
 * a click too short to be seen by sampling button state still yields a press and then a release.
 * The listener is opened before anything is faked, and its edges are then drained in a bounded
 * loop.
 */
using System.Runtime.InteropServices;
using Spindle.Platform.Input;

namespace Rendering.Tests;

/// <summary>The X server's raw button events, injected through the XTEST extension as an instant click is.</summary>
[Collection("Window")]
public class RawButtonTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);

    [DisplayFact]
    public void A_press_and_release_sent_back_to_back_arrive_as_two_edges_in_order()
    {
        using var raw = X11RawButtons.TryOpen();
        Assert.NotNull(raw);
        var faker = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, faker);
        var edges = new List<bool>();
        try
        {
            // The runtime loads a native library at the first call into it, so a missing libXtst
            // surfaces here; the early return still closes the display in the finally block.
            try
            {
                XTestFakeButtonEvent(faker, 1, 1, 0);
                XTestFakeButtonEvent(faker, 1, 0, 0);
                XTestFakeButtonEvent(faker, 3, 1, 0);
                XTestFakeButtonEvent(faker, 3, 0, 0);
            }
            catch (DllNotFoundException)
            {
                Console.WriteLine("skipped: libXtst.so.6 is not installed");
                return;
            }
            // Xlib buffers requests, so without this sync the fake events might not have reached
            // the server when polling starts.
            XSync(faker, 0);
            // Delivery is asynchronous, so the loop polls up to 100 times with 10 ms pauses, about
            // one second.
            for (int i = 0; i < 100 && edges.Count < 2; i++)
            {
                raw!.Drain(edges.Add);
                if (edges.Count < 2) Thread.Sleep(10);
            }
        }
        finally
        {
            XCloseDisplay(faker);
        }
        // the right button (3) is not the primary one
        Assert.Equal([true, false], edges);
        Assert.False(raw!.Down);
    }
}
