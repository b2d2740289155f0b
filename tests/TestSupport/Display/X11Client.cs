using System.Runtime.InteropServices;
using System.Text;

namespace TestSupport.Display;

/// <summary>Plain X clients of a display, through libX11: connections to hold, and text on the root window.</summary>
public static partial class X11Client
{
    private const string Library = "libX11.so.6";
    private const nint StringType = 31;

    /// <summary>A new connection to the display, or 0 when the server turns it away.</summary>
    public static nint Connect(string display) => XOpenDisplay(display);

    public static void Disconnect(nint connection) => XCloseDisplay(connection);

    /// <summary>Sets a text property on the root window from a client of its own, which then leaves.</summary>
    public static void SetRootText(string display, string property, string text)
    {
        var connection = ConnectWithin(display);
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            XChangeProperty(connection, XDefaultRootWindow(connection), XInternAtom(connection, property, false), StringType, 8, 0, bytes, bytes.Length);
            XSync(connection, false);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>The root window's text property as a new client reads it; null when the root has none.</summary>
    public static unsafe string? RootText(string display, string property)
    {
        var connection = ConnectWithin(display);
        try
        {
            var status = XGetWindowProperty(connection, XDefaultRootWindow(connection), XInternAtom(connection, property, false), 0, 1024, false, StringType,
                out _, out _, out var count, out _, out var data);
            if (data == 0)
            {
                return null;
            }
            var text = status == 0 && count > 0 ? Encoding.UTF8.GetString((byte*)data, (int)count) : null;
            XFree(data);
            return text;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>Connects, trying again while the server turns connections away (as it does while it resets).</summary>
    private static nint ConnectWithin(string display)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        nint connection;
        while ((connection = XOpenDisplay(display)) == 0)
        {
            // A hang guard only: a reset takes milliseconds.
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("no connection to " + display);
            }
            Thread.Sleep(50);
        }
        return connection;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte[] data, int count);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        nint type, out nint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);
}
