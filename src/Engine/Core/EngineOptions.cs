using Engine.Device;
using Engine.Files;

namespace Engine.Core;

/// <summary>What a host tells the engine at start.</summary>
public record EngineOptions
{
    /// <summary>The data folder; null picks the user's default (see <see cref="DataFolder"/>).</summary>
    public string? DataPath { get; init; }

    public int ScreenWidth { get; init; } = Screen.DefaultWidth;

    public int ScreenHeight { get; init; } = Screen.DefaultHeight;

    public float ScreenDpi { get; init; } = Screen.DefaultDpi;

    public int Seed { get; init; } = 1;

    public bool IsDebugBuild { get; init; }

    public string Version { get; init; } = "1.0.0";

    /// <summary>Echo log lines to stdout.</summary>
    public bool LogToConsole { get; init; } = true;
}
