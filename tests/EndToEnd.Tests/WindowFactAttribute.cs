namespace EndToEnd.Tests;

/// <summary>A test that opens a real window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WhyNoWindow is { } why)
        {
            Skip = why;
        }
    }
}
