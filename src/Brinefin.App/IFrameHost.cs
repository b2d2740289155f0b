namespace Brinefin.App;

/// <summary>What the frame loop needs of a host: one frame at a time, and whether to stop.</summary>
public interface IFrameHost : IDisposable
{
    /// <summary>The game asked to quit, or the window was closed.</summary>
    bool QuitRequested { get; }

    void RunFrame();
}
