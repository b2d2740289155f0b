using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Starts raylib's built-in window layer before raylib is asked for a window. raylib's InitWindow goes on
/// when its window layer fails to start (to connect to the display, above all) and then calls GL
/// functions it never loaded, which takes the process down. Started here first, with a few tries, the
/// start inside InitWindow finds it running and only window creation is left to it.
/// </summary>
internal static unsafe class WindowLayerStart
{
    private const int Attempts = 5;

    /// <summary>Null once the window layer runs (or where it cannot be reached and raylib starts it); else why not.</summary>
    public static string? Run()
    {
        if (RaylibInternals.TryFind(["glfwInit", "glfwGetError"], out var at) is not null)
        {
            return null;
        }
        var init = (delegate* unmanaged<int>)at["glfwInit"];
        var lastError = (delegate* unmanaged<byte**, int>)at["glfwGetError"];
        var reason = "";
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            if (attempt > 1)
            {
                Thread.Sleep(200);
            }
            if (init() != 0)
            {
                return null;
            }
            byte* description = null;
            lastError(&description);
            reason = description == null ? "no reason given" : Marshal.PtrToStringUTF8((nint)description) ?? "";
        }
        return $"the window layer did not start in {Attempts} tries ({reason}): " + DisplayCheck.Advice;
    }
}
