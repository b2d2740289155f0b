/*
 * Gives a preferences store test a folder of its own, opens stores on it, and deletes it with its
 * content on disposal.
 */
namespace ZintraSDK.Tests.Core;

/// <summary>A fresh temporary data folder for the preferences store; removed afterwards.</summary>
internal sealed class StowboxFolder : IDisposable
{
    /// <summary>
    /// Fixed, so that stores opened one after another derive the same key.
    /// </summary>
    public const string DeviceId = "f00dfeedcafe4b1d9e0a1b2c3d4e5f60";

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stowbox-" + Guid.NewGuid().ToString("N"));

    public StowboxFolder() => Directory.CreateDirectory(Path);

    public string PlainFile => System.IO.Path.Combine(Path, ZintraStowboxStore.PlainFileName);

    public string SecureFile => System.IO.Path.Combine(Path, ZintraStowboxStore.SecureFileName);

    public ZintraStowboxStore Open(string? deviceId = DeviceId, string keyConstant = ZintraStowboxOptions.DefaultKeyConstant) =>
        new(Path, deviceId, keyConstant);

    /// <summary>
    /// With security mode off, a flush writes the plain file, whose text tests can compare.
    /// </summary>
    public ZintraStowboxStore OpenPlain()
    {
        var store = Open();
        store.securityModeEnabled = false;
        return store;
    }

    /// <summary>
    /// Sorted, because the file system promises no order.
    /// </summary>
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
