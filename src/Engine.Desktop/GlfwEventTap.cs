using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hears the window's mouse buttons, keys and characters as the window layer reports them, one event at
/// a time, before raylib folds them into once-a-frame state: a press and its release that arrive in the
/// same poll (a touchpad's tap-to-click, a quick key) would otherwise cancel out and be lost. Each
/// callback passes the event on to raylib's own. The window layer is linked into raylib without exports,
/// so its setters are found in the library's symbol table; where that is not possible the host samples
/// raylib's state instead.
/// </summary>
internal static unsafe class GlfwEventTap
{
    private static delegate* unmanaged<nint, int, int, int, void> _nextButton;
    private static delegate* unmanaged<nint, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged<nint, uint, void> _nextChar;
    private static WindowEvents? _sink;

    /// <summary>Sends the open window's events to <paramref name="sink"/>; the reason when it cannot.</summary>
    public static string? TryInstall(WindowEvents sink)
    {
        string[] names = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback"];
        if (RaylibInternals.TryFind(names, out var at) is { } missing)
        {
            return missing;
        }
        var currentContext = (delegate* unmanaged<nint>)at["glfwGetCurrentContext"];
        var window = (nint)Raylib.GetWindowHandle();
        // The window raylib hands out must be the window layer's own before anything is set on it.
        if (window == 0 || currentContext() != window)
        {
            return "raylib's window handle is not the window layer's window";
        }
        var setButton = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)at["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)at["glfwSetKeyCallback"];
        var setChar = (delegate* unmanaged<nint, delegate* unmanaged<nint, uint, void>, delegate* unmanaged<nint, uint, void>>)at["glfwSetCharCallback"];
        _sink = sink;
        _nextButton = setButton(window, &OnButton);
        _nextKey = setKey(window, &OnKey);
        _nextChar = setChar(window, &OnChar);
        return null;
    }

    /// <summary>Stops recording; the window that had the callbacks is about to close.</summary>
    public static void Remove() => _sink = null;

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_nextButton != null)
        {
            _nextButton(window, button, action, mods);
        }
        // Read after raylib's callback, whose position is the one the cursor had when the button moved.
        _sink?.Add(new WindowEvent(action == 0 ? WindowEventKind.ButtonUp : WindowEventKind.ButtonDown, button, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_nextKey != null)
        {
            _nextKey(window, key, scancode, action, mods);
        }
        // 1 press, 0 release; repeats (2) are not new key-downs.
        if (action is 0 or 1)
        {
            _sink?.Add(new WindowEvent(action == 1 ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, key, default));
        }
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        if (_nextChar != null)
        {
            _nextChar(window, codepoint);
        }
        _sink?.Add(new WindowEvent(WindowEventKind.Character, (int)codepoint, default));
    }
}
