using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>Raw presses and releases of the left, middle and right mouse buttons since the last drain.</summary>
internal struct RawButtonCounts
{
    public int LeftPresses, LeftReleases;
    public int MiddlePresses, MiddleReleases;
    public int RightPresses, RightReleases;
}

/// <summary>
/// A second connection of our own to the X server that hears every mouse button press and
/// release as the devices report them (XInput2 raw events on the root window), however close
/// together, so <see cref="ClickMerger"/> can find the clicks raylib's once-a-frame button state
/// lets slip. Null where there is no X server or no XInput2 (Windows, macOS, Wayland alone, headless).
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    // An XEvent is a union padded to 24 longs.
    private const int XEventSize = 24 * 8;

    // Offsets on 64-bit Linux: in XGenericEventCookie (type, serial, send_event, display, extension, evtype, cookie, data)
    // and in XIRawEvent (the cookie's head, then time, deviceid, sourceid, detail).
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly byte[] _buttonMap = new byte[256];
    private readonly int _opcode;
    private nint _display;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Opens the connection, or gives null (with one informational log line) where it cannot be had.
    /// </summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Engine.Log.Info("Quick clicks: no X display, so the mouse is read from the window alone.");
            return null;
        }
        nint display = 0;
        try
        {
            display = XOpenDisplay(null);
            if (display == 0) return Unavailable("the X display did not open", 0);
            int opcode, ev, err;
            if (XQueryExtension(display, "XInputExtension\0"u8, &opcode, &ev, &err) == 0) return Unavailable("the X server has no XInput", display);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2) return Unavailable("the X server has no XInput 2", display);

            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return Unavailable("raw button events could not be selected", display);
            XFlush(display);
            Engine.Log.Info($"Quick clicks: reading raw mouse buttons from the X server (XInput {major}.{minor}).");
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Unavailable(e.Message, display);
        }
    }

    /// <summary>Reads every button event that has come since the last call, without waiting for more.</summary>
    public RawButtonCounts Drain()
    {
        var counts = default(RawButtonCounts);
        if (_display == 0) return counts;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                int type = *(int*)(ev + CookieEvtype);
                byte* data = *(byte**)(ev + CookieData);
                if (data is null || (type != XIRawButtonPress && type != XIRawButtonRelease)) continue;
                Count(ref counts, Logical(*(int*)(data + RawDetail)), type == XIRawButtonPress);
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
        return counts;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    private static void Count(ref RawButtonCounts c, int button, bool press)
    {
        switch (button)
        {
            case 1: if (press) c.LeftPresses++; else c.LeftReleases++; break;
            case 2: if (press) c.MiddlePresses++; else c.MiddleReleases++; break;
            case 3: if (press) c.RightPresses++; else c.RightReleases++; break;
        }
    }

    // Raw events name the device's own button; the pointer map (a left-handed setting) says which button the window hears.
    private int Logical(int physical) => physical is > 0 and < 256 ? _buttonMap[physical] : 0;

    private void ReadButtonMap()
    {
        for (int i = 0; i < _buttonMap.Length; i++) _buttonMap[i] = (byte)i;
        byte* map = stackalloc byte[255];
        int n = XGetPointerMapping(_display, map, 255);
        for (int i = 0; i < n && i < 255; i++) _buttonMap[i + 1] = map[i];
    }

    private static X11RawButtons? Unavailable(string why, nint display)
    {
        if (display != 0) XCloseDisplay(display);
        Engine.Log.Info($"Quick clicks: {why}, so the mouse is read from the window alone.");
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11)]
    private static partial int XQueryExtension(nint display, ReadOnlySpan<byte> name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XPending(nint display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(LibX11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
