/*
 * Puts a folder where the identifier's file belongs, so that it can be neither read nor written as
 * a file, then reads the identifier twice under a headless host. The work happens in a temp folder
 * with a unique name, created by the constructor and deleted by Dispose.
 */
using Engine.Hosts;
using Engine.Logging;

namespace Engine.Tests.Device;

/// <summary>The device identifier when its file cannot be kept: one per run, and a warning that says so.</summary>
public sealed class DeviceIdTests : IDisposable
{
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "engine-device-" + Guid.NewGuid().ToString("N"));

    public DeviceIdTests() => Directory.CreateDirectory(dataPath);

    public void Dispose() => Directory.Delete(dataPath, recursive: true);

    [Fact]
    public void AFolderWhereTheIdentifierFileShouldBeGivesOneIdentifierPerRunAndAWarning()
    {
        Directory.CreateDirectory(Path.Combine(dataPath, Engine.Device.Application.DeviceIdFileName));
        using var host = new HeadlessHost(new HostOptions { DataPath = dataPath, LogToConsole = false });

        var id = Engine.Device.Application.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Engine.Device.Application.DeviceUniqueIdentifier);
        // Two reads have gone by, so a single warning means the second did not warn again.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
