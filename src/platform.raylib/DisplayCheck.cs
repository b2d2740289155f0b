using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened here. On Linux the window library speaks X11 only, and it crashes the
/// process instead of failing when it finds no display or no OpenGL on it, so both are tried first.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string Advice = "run it in a desktop session, under xvfb-run, or with --headless";

    public const string NoDisplay = "no display found: " + Advice;

    private const int ConnectAttempts = 5;

    /// <summary>The reason no window can be opened, ready to show, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return NoDisplay;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return "no display found: the X11 library (libX11.so.6) is missing: " + Advice;
        }
        // Connecting now and then fails outright under Xvfb while one process opens windows one after
        // another; a later try gets through.
        var display = (nint)0;
        for (var attempt = 1; attempt <= ConnectAttempts && display == 0; attempt++)
        {
            if (attempt > 1)
            {
                Thread.Sleep(200);
            }
            display = ((delegate* unmanaged<byte*, nint>)open)(null);
        }
        if (display == 0)
        {
            return $"no display found at DISPLAY={name}: " + Advice;
        }
        try
        {
            return HasGlx(display) ? null : $"the display {name} offers no OpenGL (GLX): " + Advice;
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)close)(display);
        }
    }

    private static bool HasGlx(nint display)
    {
        foreach (var library in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            {
                int error, @event;
                return ((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &@event) != 0;
            }
        }
        return false;
    }
}
