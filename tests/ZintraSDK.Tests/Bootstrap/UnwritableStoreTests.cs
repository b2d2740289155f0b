using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>A preferences store that cannot be written: one user for the whole run, and one line that says so.</summary>
public class UnwritableStoreTests
{
    [Fact]
    public void TheUserStaysInMemoryForTheRunAndTheStartSaysSoOnce()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        var storeFile = Path.Combine(device.Path, ZintraStowboxStore.SecureFileName);
        Directory.CreateDirectory(storeFile);
        using var sdk = new SdkStart(backend.Address, device.Path);

        sdk.StepUntilReady();
        var userId = sdk.Users.getUserStatus().userId;
        // Another start of the user step in the same run, as after a failed step, finds the same user.
        var again = sdk.Await(cb => sdk.Users.init(null, cb));

        Assert.NotNull(userId);
        Assert.Equal("success", again["status"]);
        Assert.Equal(userId, sdk.Users.getUserStatus().userId);
        Assert.Equal(1, backend.UserCount());
        // Once from the store that found a folder, once from the user step that could not store its record.
        var warnings = SdkHost.LinesAt("WARNING,REMOTE").Where(line => line.Contains(storeFile, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Single(warnings, line => line.Contains("UserManager", StringComparison.Ordinal));
    }
}
