using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps the system's GL library loaded for the whole process. The window layer loads it with each
/// window and unloads it when the window closes, but Mesa leaves pointers into it behind in libraries
/// that stay loaded: a failed attempt at the next window, or a thread that drew and later ends, then
/// jumps into unloaded code. Held once, every window finds it loaded.
/// </summary>
internal static class GlLibraryPin
{
    private static bool _held;

    public static void Hold()
    {
        if (_held || !OperatingSystem.IsLinux())
        {
            return;
        }
        _held = true;
        foreach (var name in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
