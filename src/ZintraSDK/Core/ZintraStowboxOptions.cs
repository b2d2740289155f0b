using Engine.Core;

namespace ZintraSDK;

/// <summary>Settings of the SDK preferences store; set them before the store is first used.</summary>
public static class ZintraStowboxOptions
{
    public const string DefaultKeyConstant = "Zk3b";

    private static string keyConstant { get => StowboxOptionFieldsSlot.keyConstant; set => StowboxOptionFieldsSlot.keyConstant = value; }

    /// <summary>
    /// The 4-character application constant that begins the cipher key. Every build that must read
    /// existing files needs the same value.
    /// </summary>
    public static string KeyConstant
    {
        get => keyConstant;
        set => keyConstant = IsValidKeyConstant(value)
            ? value
            : throw new ArgumentException("The store's key constant must be 4 printable ASCII characters", nameof(value));
    }

    /// <summary>The folder the store's files live in: the context's persistent data folder, else the engine's.</summary>
    public static Func<string> DataFolder { get => StowboxOptionFieldsSlot.DataFolder; set => StowboxOptionFieldsSlot.DataFolder = value; }

    /// <summary>The device identifier whose first four characters end the cipher key: the context's, else the engine's.</summary>
    public static Func<string?> DeviceIdentifier { get => StowboxOptionFieldsSlot.DeviceIdentifier; set => StowboxOptionFieldsSlot.DeviceIdentifier = value; }

    private static bool IsValidKeyConstant(string? value) =>
        value is { Length: 4 } && value.All(c => c is >= ' ' and <= '~');

    private static StowboxOptionFields StowboxOptionFieldsSlot => EngineRuntime.Scoped<StowboxOptionFields>();

    /// <summary>The store settings of one engine runtime.</summary>
    private sealed class StowboxOptionFields
    {
        public string keyConstant = DefaultKeyConstant;
        public Func<string> DataFolder = () =>
        ZintraContext.persistentDataPath.Length > 0 ? ZintraContext.persistentDataPath : Engine.Device.Application.DataPath;
        public Func<string?> DeviceIdentifier = () =>
        ZintraContext.deviceUniqueIdentifier.Length > 0 ? ZintraContext.deviceUniqueIdentifier : Engine.Device.Application.DeviceUniqueIdentifier;
    }
}
