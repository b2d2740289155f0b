namespace TestSupport.Display;

/// <summary>
/// A test that opens a window: skipped, with the reason, when there is no display to open it on. Set
/// <see cref="ChildProcess"/> when the window is a child process's, which may then open on an Xvfb of the
/// test process's own.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public bool ChildProcess { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? TestDisplay.WhyNoWindow(ChildProcess);
        set => base.Skip = value;
    }
}

/// <summary>A table of cases that open windows: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public bool ChildProcess { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? TestDisplay.WhyNoWindow(ChildProcess);
        set => base.Skip = value;
    }
}
