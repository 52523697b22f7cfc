using System.Runtime.InteropServices;

namespace Platform.RaylibBackend;

/// <summary>
/// The left mouse button's presses and releases as the X server sends them, in order. The window library keeps only
/// the button's state at each poll, so a press and a release that reach it between two frames (a touchpad tap, a
/// synthetic click) leave no trace there. This reads the input extension's raw button events on a connection of its
/// own, which any number of clients may take beside the window's. Raw events are not tied to a window: a press counts
/// only while the pointer is over ours. Where there is no X display or no input extension, <see cref="Open"/> gives
/// null and the window library's state serves.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    // Masters and their slaves both report a press; the held state below counts it once.
    private const int XIAllDevices = 0;
    private const int LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    // XGenericEventCookie as the 64-bit library lays it out; the XEvent union it is read from is 24 longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public nint Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(LibX11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(LibX11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(LibX11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(LibX11)] private static partial int XPending(nint display);
    [LibraryImport(LibX11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(LibX11)] private static partial int XFlush(nint display);
    [LibraryImport(LibX11)] private static partial int XGetEventData(nint display, Cookie* cookie);
    [LibraryImport(LibX11)] private static partial void XFreeEventData(nint display, Cookie* cookie);
    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(LibXi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(LibXi)] private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    private readonly nint _display;
    private readonly int _opcode;
    private bool _down;

    private X11ButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader on the program's X display, or null where there is none to read.</summary>
    public static X11ButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            // From 2.1 on, raw events come during grabs too, as while the window holds the pressed button.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress / 8] |= 1 << (XIRawButtonPress % 8);
            bits[XIRawButtonRelease / 8] |= 1 << (XIRawButtonRelease % 8);
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            Log.Info("Mouse button: read from the X server's raw events");
            return new X11ButtonEvents(display, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    // Presses and releases taken off the connection, in order, not yet handed to the game.
    private readonly List<bool> _taken = [];

    /// <summary>
    /// Takes what the X server has sent so far off the connection. Called just before the window library reads its own
    /// events, so that by the next <see cref="Read"/> the library has seen the pointer move that came before each of
    /// these presses (where it is, whether it is over the window).
    /// </summary>
    public void Drain()
    {
        var ev = stackalloc byte[24 * sizeof(nint)];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            var raw = (RawEvent*)cookie->Data;
            if (raw->Detail == LeftButton && cookie->EvType is XIRawButtonPress or XIRawButtonRelease) _taken.Add(cookie->EvType == XIRawButtonPress);
            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>
    /// The drained presses and releases: whether the button is down now and how many times it went down. A press while
    /// the pointer is outside the window (<paramref name="over"/> false) is ignored, and so is the release that ends it.
    /// </summary>
    public (bool Down, int Presses) Read(bool over)
    {
        var presses = 0;
        foreach (var press in _taken)
        {
            if (press && over && !_down)
            {
                presses++;
                _down = true;
            }
            else if (!press && _down)
            {
                _down = false;
            }
        }
        _taken.Clear();
        return (_down, presses);
    }

    public void Dispose() => XCloseDisplay(_display);
}
