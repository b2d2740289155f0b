namespace Engine.Desktop;

/// <summary>Where a frame was drawn.</summary>
internal enum FrameTarget
{
    None,

    /// <summary>Straight onto the window's back buffer: the window shows the virtual screen pixel for pixel.</summary>
    Window,

    /// <summary>Into the virtual-screen render texture, which the window then shows scaled.</summary>
    Texture,
}
