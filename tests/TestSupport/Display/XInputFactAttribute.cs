namespace TestSupport.Display;

/// <summary>A window test that sends real X input: skipped, with the reason, without a display or xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    /// <summary>The window is a child process's; see <see cref="WindowFactAttribute.ChildProcess"/>.</summary>
    public bool ChildProcess { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? TestDisplay.WhyNoWindow(ChildProcess) ?? XInput.WhyNoTool;
        set => base.Skip = value;
    }
}
