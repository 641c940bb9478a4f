using System.Runtime.InteropServices;

namespace Strikepoint.Desktop.Input;

/// <summary>
/// Counts mouse button presses on an X11 display as the X server reports them (XInput 2 raw events on a connection
/// of our own), so a click whose press and release both land between two of raylib's polls still counts: raylib
/// keeps only the latest button state per poll and has no queue of presses for the mouse. Where X11 or XInput 2 is
/// missing (Windows, macOS, a pure Wayland session) it stays off and reports nothing; raylib's own state still works.
/// </summary>
internal sealed class X11RawClicks : IDisposable
{
    // Buttons 1 to 3 are left, middle, right; 8 and 9 the side buttons (back, forward).
    public const int Buttons = 10;

    const int GenericEvent = 35;
    const int XIRawButtonPress = 15;
    const int XIAllMasterDevices = 1;
    // An XEvent is a union of 24 longs.
    const int XEventSize = 24 * 8;

    readonly IntPtr display;
    readonly int opcode;
    readonly IntPtr eventBuffer;
    readonly int[] presses = new int[Buttons];

    X11RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>Opens the listener, or null where it cannot work (no X11, no XInput 2); says why in
    /// <paramref name="why"/>.</summary>
    public static X11RawClicks? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X11 display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                why = "the X11 display did not open";
                return null;
            }
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                XCloseDisplay(display);
                why = "the X server has no XInput extension";
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                why = "the X server has no XInput 2";
                return null;
            }

            var clicks = new X11RawClicks(display, opcode);
            // Raw events come from the root window whatever window has the pointer; the host only counts them
            // while its own window has the focus.
            var maskBits = Marshal.AllocHGlobal(4);
            var mask = Marshal.AllocHGlobal(16);
            try
            {
                Marshal.WriteInt32(maskBits, 1 << XIRawButtonPress);
                Marshal.WriteInt32(mask, 0, XIAllMasterDevices);
                Marshal.WriteInt32(mask, 4, 4);
                Marshal.WriteIntPtr(mask, 8, maskBits);
                XISelectEvents(display, XDefaultRootWindow(display), mask, 1);
                XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
                Marshal.FreeHGlobal(maskBits);
            }
            return clicks;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = "X11 libraries not found (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call; <see cref="Presses"/> then holds the presses of
    /// each button in that time.</summary>
    public void Poll()
    {
        Array.Clear(presses);
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent) continue;
            // XGenericEventCookie: type, serial, send_event, display, extension (32), evtype (36), cookie, data (48).
            if (Marshal.ReadInt32(eventBuffer, 32) != opcode || !XGetEventData(display, eventBuffer)) continue;
            try
            {
                if (Marshal.ReadInt32(eventBuffer, 36) != XIRawButtonPress) continue;
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (data == IntPtr.Zero) continue;
                // XIRawEvent: ..., time (40), deviceid (48), sourceid (52), detail (56): the button number.
                int button = Marshal.ReadInt32(data, 56);
                if ((uint)button < Buttons) presses[button]++;
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    /// <summary>Presses of X button <paramref name="button"/> (1 left, 2 middle, 3 right, 8 back, 9 forward) seen by
    /// the last <see cref="Poll"/>.</summary>
    public int Presses(int button) => (uint)button < Buttons ? presses[button] : 0;

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}
