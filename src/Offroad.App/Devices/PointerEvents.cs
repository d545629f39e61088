using System.Runtime.InteropServices;

namespace Offroad.App.Devices;

/// <summary>
/// The left button's presses and releases as the X server sends them, on a connection of our own: the
/// window's library keeps only the state at each frame, so a click shorter than a frame would be lost.
/// Raw input events are not exclusive to a client, so listening does not take them from the window.
/// </summary>
internal sealed partial class PointerEvents : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // XGenericEventCookie and XIRawEvent on 64-bit Linux: only these fields are read.
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr xEvent = Marshal.AllocHGlobal(192);

    private PointerEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens on the X display, or null where there is none or it lacks raw input events (the frame's state is read alone then).</summary>
    public static PointerEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }

            return new PointerEvents(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Counts the left button's presses and releases that arrived since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        var (presses, releases) = (0, 0);
        while (XPending(display) > 0)
        {
            XNextEvent(display, xEvent);
            if (Marshal.ReadInt32(xEvent) != GenericEvent || Marshal.ReadInt32(xEvent, CookieExtension) != opcode)
                continue;
            if (XGetEventData(display, xEvent) == 0)
                continue;
            var type = Marshal.ReadInt32(xEvent, CookieEvtype);
            var button = Marshal.ReadInt32(Marshal.ReadIntPtr(xEvent, CookieData), RawDetail);
            XFreeEventData(display, xEvent);
            if (button != LeftButton)
                continue;
            if (type == RawButtonPress)
                presses++;
            else if (type == RawButtonRelease)
                releases++;
        }

        return (presses, releases);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(xEvent);
    }

    private static unsafe bool SelectRawButtons(IntPtr display)
    {
        var (major, minor) = (2, 0);
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        var bits = stackalloc byte[4];
        bits[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
        bits[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
        var selected = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0;
        XFlush(display);
        return selected;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    private static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XNextEvent(IntPtr display, IntPtr xEvent);

    [LibraryImport(Xlib)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(Xlib)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(Xlib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nint window, ref EventMask mask, int count);
}
