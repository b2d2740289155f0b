namespace Engine.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowDisplay.SkipReason;
    }
}

/// <summary>A table of cases that open windows: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowDisplay.SkipReason;
    }
}

internal static class WindowDisplay
{
    public static string? SkipReason => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "needs a display: DISPLAY is not set (run under xvfb-run)"
        : null;
}
