using System.Runtime.InteropServices;
using Zibor.Engine.Diagnostics;

namespace Zibor.Desktop;

/// <summary>
/// Finds left clicks that raylib loses. raylib keeps only the mouse button's state at the end of each
/// poll, so a press and release that arrive together (a 0 ms click from a touchpad, or a quick one
/// just inside a frame) leave no trace. The X server also reports every button press and release as a
/// raw input event to any client that asks on the root window; this watch asks, on a connection of
/// its own, and counts them against what raylib saw. A click raylib missed is one the X server
/// reported but raylib never showed, while the button is up.
/// Without X11 (or the input extension) it does nothing.
/// </summary>
internal sealed class LostClickWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[192];
    private int _pendingPresses;
    private int _pendingReleases;
    private int _pendingFrames;

    private LostClickWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the display the window is on, or null where there is none to be had.</summary>
    public static LostClickWatch? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                Log.Info("input: the X server has no input extension; clicks shorter than a frame may be lost");
                return null;
            }

            var major = 2;
            var minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // One mask byte covers event types up to 15, a second one 16 and on.
            var mask = new byte[3];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
                XFlush(display);
            }
            finally
            {
                handle.Free();
            }

            return new LostClickWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"input: no X11 input library ({e.Message}); clicks shorter than a frame may be lost");
            return null;
        }
    }

    /// <summary>
    /// Reads the X server's presses and releases since the last frame and returns how many whole
    /// clicks raylib did not show. <paramref name="counts"/> says whether this frame's clicks are the
    /// game's (the window has the focus and the pointer is on the canvas).
    /// </summary>
    public unsafe int LostClicks(bool raylibPressed, bool raylibReleased, bool raylibDown, bool counts)
    {
        var presses = 0;
        var releases = 0;
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, (IntPtr)ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || !XGetEventData(_display, (IntPtr)ev))
                {
                    continue;
                }

                var data = *(byte**)(ev + 48);
                var evtype = *(int*)(ev + 36);
                var detail = *(int*)(data + 56);
                if (detail == LeftButton && evtype == XIRawButtonPress)
                {
                    presses++;
                }
                else if (detail == LeftButton && evtype == XIRawButtonRelease)
                {
                    releases++;
                }

                XFreeEventData(_display, (IntPtr)ev);
            }
        }

        if (!counts)
        {
            _pendingPresses = _pendingReleases = _pendingFrames = 0;
            return 0;
        }

        _pendingPresses = Math.Clamp(_pendingPresses + presses - (raylibPressed ? 1 : 0), -2, 8);
        _pendingReleases = Math.Clamp(_pendingReleases + releases - (raylibReleased ? 1 : 0), -2, 8);
        if (_pendingPresses <= 0 || _pendingReleases <= 0 || raylibDown || raylibPressed || raylibReleased)
        {
            _pendingFrames = 0;
            return 0;
        }

        // raylib may still be about to show it: give it one more poll before calling it lost.
        if (++_pendingFrames < 2)
        {
            return 0;
        }

        var lost = Math.Min(_pendingPresses, _pendingReleases);
        _pendingPresses -= lost;
        _pendingReleases -= lost;
        _pendingFrames = 0;
        return lost;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr ev);

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
