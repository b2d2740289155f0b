using TestSupport.Display;

namespace Brinefin.App.Tests;

/// <summary>A window test that saves screenshots: run only when told where to keep them, and with a display.</summary>
public sealed class ScreenshotTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => base.Skip
            ?? (Environment.GetEnvironmentVariable(PopupsInTheWindowTests.ShotsVariable) is { Length: > 0 }
                ? TestDisplay.WhyNoWindow(childProcess: false)
                : "saves screenshots: set " + PopupsInTheWindowTests.ShotsVariable + " to a folder");
        set => base.Skip = value;
    }
}
