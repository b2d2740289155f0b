using Engine.Core;

namespace ZintraSDK;

/// <summary>
/// The SDK's own persistent key-value store, class-wide. It loads on first use from the folder and
/// device identifier of <see cref="ZintraStowboxOptions"/>; values survive restarts only through <see cref="Flush"/>.
/// Main thread only.
/// </summary>
public static class ZintraStowbox
{
    private static ZintraStowboxStore? store { get => StowboxFieldsSlot.store; set => StowboxFieldsSlot.store = value; }

    private static ZintraStowboxStore Store => store ??= new ZintraStowboxStore(
        ZintraStowboxOptions.DataFolder(), ZintraStowboxOptions.DeviceIdentifier(), ZintraStowboxOptions.KeyConstant);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static string? GetString(string key) => Store.GetString(key);

    public static int GetInt(string key) => Store.GetInt(key);

    public static long GetLong(string key) => Store.GetLong(key);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static bool GetBool(string key) => Store.GetBool(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static long GetLong(string key, long defaultValue) => Store.GetLong(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue) => Store.GetBool(key, defaultValue);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>False when the file could not be written; <see cref="WriteFailure"/> says why.</summary>
    public static bool Flush() => Store.Flush();

    /// <summary>Why the last flush could not write the file; null after a write that worked.</summary>
    public static string? WriteFailure => Store.writeFailure;

    /// <summary>Switching takes effect at the next flush, which then also removes the file of the other kind.</summary>
    public static void EnableEncryption(bool enabled) => Store.securityModeEnabled = enabled;

    public static bool WasReadStowboxFileEncrypted() => Store.wasEncrypted;

    /// <summary>Forgets the loaded values, so the next use reads the files again (a new host, a test).</summary>
    public static void Unload() => store = null;

    private static StowboxFields StowboxFieldsSlot => EngineRuntime.Scoped<StowboxFields>();

    /// <summary>The preferences store of one engine runtime.</summary>
    private sealed class StowboxFields
    {
        public ZintraStowboxStore? store;
    }
}
