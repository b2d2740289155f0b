using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened here. On Linux the window library speaks X11 only, and it crashes the
/// process instead of failing when it finds no display or no OpenGL on it, so both are tried first.
/// The connection that proved the display is kept for the rest of the process: an X server resets when
/// its last client leaves and drops the connections that arrive meanwhile (Xvfb under load takes long
/// enough for that to hit the window layer's own connection just after ours closed, or the next
/// window's after one closed). While this one stays, the server never resets under us.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string Advice = "run it in a desktop session, under xvfb-run, or with --headless";

    public const string NoDisplay = "no display found: " + Advice;

    private const int ConnectAttempts = 5;

    private static readonly Dictionary<string, nint> Held = [];

    /// <summary>The reason no window can be opened, ready to show, or null when one can.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>As <see cref="Problem()"/>, for the X display <paramref name="name"/>.</summary>
    internal static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return NoDisplay;
        }
        lock (Held)
        {
            return Held.ContainsKey(name) ? null : Connect(name);
        }
    }

    private static string? Connect(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return "no display found: the X11 library (libX11.so.6) is missing: " + Advice;
        }
        // A connection that arrives while the server resets (another process's client was its last) is
        // dropped; a later try gets through.
        var display = (nint)0;
        for (var attempt = 1; attempt <= ConnectAttempts && display == 0; attempt++)
        {
            if (attempt > 1)
            {
                Thread.Sleep(200);
            }
            fixed (byte* text = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
            {
                display = ((delegate* unmanaged<byte*, nint>)open)(text);
            }
        }
        if (display == 0)
        {
            return $"no display found at DISPLAY={name}: " + Advice;
        }
        if (!HasGlx(display))
        {
            ((delegate* unmanaged<nint, int>)close)(display);
            return $"the display {name} offers no OpenGL (GLX): " + Advice;
        }
        Held[name] = display;
        return null;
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
