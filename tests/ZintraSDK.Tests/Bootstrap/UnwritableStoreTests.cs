namespace ZintraSDK.Tests.Bootstrap;

/// <summary>A preferences store that cannot be written: one user for the whole run, and one line that says so.</summary>
public class UnwritableStoreTests
{
    private const string CannotStore = "UserManager: the user record cannot be stored";

    [Fact]
    public void The_user_stays_in_memory_for_the_run_and_the_start_says_so_once()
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
        var warning = Assert.Single(Engine.Log.Lines, line => line.Contains(CannotStore, StringComparison.Ordinal));
        Assert.Contains(" WARNING,REMOTE ", warning, StringComparison.Ordinal);
        Assert.Contains(storeFile, warning, StringComparison.Ordinal);
        Assert.Single(Engine.Log.Lines, line => line.Contains("Stowbox: " + storeFile + " is a folder, not a file", StringComparison.Ordinal));
    }
}
