using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quiver.Hosting.Window;

/// <summary>
/// Every press and release of the left mouse button, as X sends them, in order. The window library keeps the button
/// only as a state sampled at each poll, and no poll runs while a frame is under way: a click shorter than a slow
/// frame came and went between two polls and never showed. Its own connection to the X server hears the raw button
/// events (XInput 2) on a worker thread, so no press is lost whatever the frames take. Null where X or XInput 2 is
/// not there (Wayland, Windows, macOS), where the library's states are all there is.
/// </summary>
internal sealed partial class X11PointerButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly ConcurrentQueue<bool> _events = new();
    private readonly Thread _reader;
    private volatile bool _stop;

    private X11PointerButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _reader = new Thread(Read) { IsBackground = true, Name = "X11 pointer buttons" };
        _reader.Start();
    }

    /// <summary>Starts listening, or gives null when the X libraries, the display or XInput 2 are missing.</summary>
    public static X11PointerButtons? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out _) || !NativeLibrary.TryLoad("libXi.so.6", out _)) return null;
        nint display = XOpenDisplay(null);
        if (display == 0) return null;
        if (!Select(display, out int opcode))
        {
            _ = XCloseDisplay(display);
            return null;
        }
        return new X11PointerButtons(display, opcode);
    }

    /// <summary>The next press (true) or release (false) of the left button since the last call, oldest first.</summary>
    public bool TryTake(out bool pressed) => _events.TryDequeue(out pressed);

    public void Dispose()
    {
        _stop = true;
        _reader.Join();
        _ = XCloseDisplay(_display);
    }

    private static unsafe bool Select(nint display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        // From 2.1 on, raw events come whatever grab is active: the press itself grabs the pointer for the window.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Mask = bits };
        _ = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        _ = XFlush(display);
        return true;
    }

    private unsafe void Read()
    {
        // An X event is 24 longs; a generic one is read through its cookie, which shares its first bytes.
        var storage = stackalloc long[24];
        var cookie = (EventCookie*)storage;
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                _ = XNextEvent(_display, storage);
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                var raw = (RawEvent*)cookie->Data;
                if (raw->Detail == LeftButton && cookie->EventType is RawButtonPress or RawButtonRelease)
                    _events.Enqueue(cookie->EventType == RawButtonPress);
                XFreeEventData(_display, cookie);
            }
            // A millisecond between looks, as the frame pacer polls: well inside the shortest click.
            Thread.Sleep(1);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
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
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XNextEvent(nint display, long* evt);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask mask, int count);
}
