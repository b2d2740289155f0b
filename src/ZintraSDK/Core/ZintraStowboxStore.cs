using System.Security.Cryptography;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// The preferences store over one folder: typed values in memory, written on <see cref="Flush"/> to
/// "AdvancedStowbox.txt" (DES, Base64) or "Stowbox.txt" (plain), read once when created.
/// </summary>
public sealed class ZintraStowboxStore
{
    public const string PlainFileName = "Stowbox.txt";
    public const string SecureFileName = "AdvancedStowbox.txt";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Dictionary<string, object> stowboxHashtable = [];
    private readonly byte[] bytes;
    private bool hashTableChanged;

    public ZintraStowboxStore(string dataFolder, string? deviceIdentifier, string keyConstant)
    {
        fileName = Path.Combine(dataFolder, PlainFileName);
        secureFileName = Path.Combine(dataFolder, SecureFileName);
        bytes = CipherKey(keyConstant, deviceIdentifier);
        Load();
    }

    public string fileName { get; }

    public string secureFileName { get; }

    /// <summary>Whether the values were read from the encrypted file.</summary>
    public bool wasEncrypted { get; private set; }

    /// <summary>Whether flushing writes the encrypted file; on by default.</summary>
    public bool securityModeEnabled { get; set; } = true;

    /// <summary>Why the last flush could not write its file ("file: reason"); null after a write that worked.</summary>
    public string? writeFailure { get; private set; }

    public bool HasKey(string key) => stowboxHashtable.ContainsKey(key);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void SetInt(string key, int value) => Set(key, value);

    public void SetLong(string key, long value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value);

    /// <summary>The stored value's text form, whatever its type; null when absent.</summary>
    public string? GetString(string key) =>
        stowboxHashtable.TryGetValue(key, out var value) ? ZintraStowboxFormat.ValueText(value) : null;

    public int GetInt(string key) => Get(key, 0);

    public long GetLong(string key) => Get(key, 0L);

    public float GetFloat(string key) => Get(key, 0f);

    public bool GetBool(string key) => Get(key, false);

    /// <summary>The stored text; when absent, stores the default under the key and returns it.</summary>
    public string GetString(string key, string defaultValue) => GetString(key) ?? GetOrStore(key, defaultValue);

    public int GetInt(string key, int defaultValue) => GetOrStore(key, defaultValue);

    public long GetLong(string key, long defaultValue) => GetOrStore(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => GetOrStore(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => GetOrStore(key, defaultValue);

    public void DeleteKey(string key)
    {
        stowboxHashtable.Remove(key);
        hashTableChanged = true;
    }

    public void DeleteAll()
    {
        stowboxHashtable.Clear();
        hashTableChanged = true;
    }

    /// <summary>
    /// Writes the file of the current kind (atomically: a temporary file renamed over it) and then removes
    /// the file of the other kind. Does nothing when nothing has changed since loading. False when the file
    /// could not be written (<see cref="writeFailure"/> says why); the values stay in memory.
    /// </summary>
    public bool Flush()
    {
        if (!hashTableChanged)
        {
            return true;
        }

        var serializedOutput = ZintraStowboxFormat.Serialize(stowboxHashtable);
        var (target, other, content) = securityModeEnabled
            ? (secureFileName, fileName, Encrypt(serializedOutput))
            : (fileName, secureFileName, serializedOutput);
        if (WriteAtomically(target, content) is { } failure)
        {
            writeFailure = target + ": " + failure;
            if (Engine.Device.Application.IsDebugBuild)
            {
                Logger.warning("Stowbox::Flush() opening file for writing failed: " + fileName);
            }

            return false;
        }

        writeFailure = null;

        // Only after the new file is in place, so a failed write never loses both kinds.
        TryDelete(other);
        return true;
    }

    private void Set(string key, object value)
    {
        stowboxHashtable[key] = value;
        hashTableChanged = true;
    }

    private T Get<T>(string key, T absent) where T : struct
    {
        if (!stowboxHashtable.TryGetValue(key, out var value))
        {
            return absent;
        }

        return value is T typed
            ? typed
            : throw new InvalidCastException("Stowbox key " + key + " holds a " + value.GetType().Name + ", read as " + typeof(T).Name);
    }

    private T GetOrStore<T>(string key, T defaultValue) where T : notnull
    {
        if (stowboxHashtable.TryGetValue(key, out var value))
        {
            return value is T typed
                ? typed
                : throw new InvalidCastException("Stowbox key " + key + " holds a " + value.GetType().Name + ", read as " + typeof(T).Name);
        }

        Set(key, defaultValue);
        return defaultValue;
    }

    private void Load()
    {
        var serializedInput = ReadStoredText();
        if (serializedInput.EndsWith('\n'))
        {
            serializedInput = serializedInput[..^1];
            if (serializedInput.EndsWith('\r'))
            {
                serializedInput = serializedInput[..^1];
            }
        }

        if (serializedInput.Length > 0 && ZintraStowboxFormat.Deserialize(serializedInput, stowboxHashtable) == 0)
        {
            StartEmptyFromDamaged(StoredPath(), "it holds no entries");
        }
    }

    // The file a start reads: the encrypted one when it is there.
    private string StoredPath() => File.Exists(secureFileName) ? secureFileName : fileName;

    private string ReadStoredText()
    {
        var path = StoredPath();
        if (!File.Exists(path))
        {
            foreach (var name in (ReadOnlySpan<string>)[secureFileName, fileName])
            {
                if (Directory.Exists(name))
                {
                    Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "Stowbox: " + name + " is a folder, not a file; starting empty");
                }
            }

            return "";
        }

        try
        {
            var text = File.ReadAllText(path, Utf8NoBom);
            if (text.Length == 0)
            {
                // Written empty only when every key was deleted; more often what a failing disk leaves.
                Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "Stowbox: " + path + " is empty; starting empty");
                return "";
            }

            if (path == fileName)
            {
                return text;
            }

            var plain = Decrypt(text);
            wasEncrypted = true;
            return plain;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or CryptographicException or DecoderFallbackException)
        {
            StartEmptyFromDamaged(path, e.GetType().Name + ": " + e.Message);
            return "";
        }
    }

    // The damaged file is kept aside, so whatever it held can still be looked at after the next flush.
    private static void StartEmptyFromDamaged(string path, string problem)
    {
        Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE,
            "Stowbox: cannot read " + path + " (" + problem + "); starting empty");
        try
        {
            File.Copy(path, path + ".damaged", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.warning("Stowbox: cannot keep a copy of " + path + ": " + e.Message);
        }
    }

    private string Encrypt(string plainText)
    {
        if (plainText.Length == 0)
        {
            return "";
        }

        using var des = CreateCipher();
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(plainText), bytes, PaddingMode.PKCS7));
    }

    private string Decrypt(string cipherText)
    {
        if (cipherText.Length == 0)
        {
            return "";
        }

        using var des = CreateCipher();
        var plain = des.DecryptCbc(Convert.FromBase64String(cipherText), bytes, PaddingMode.PKCS7);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(plain);
    }

    private DES CreateCipher()
    {
        var des = DES.Create();
        des.Key = bytes;
        return des;
    }

    /// <summary>
    /// The constant's four characters then the device identifier's first four, in ASCII ('?' for others). An identifier
    /// shorter than four characters is padded on the right with '0' (none at all counts as empty), so
    /// the same device always gets the same key.
    /// </summary>
    internal static byte[] CipherKey(string keyConstant, string? deviceIdentifier)
    {
        var device = (deviceIdentifier ?? "").PadRight(4, '0')[..4];
        var key = (keyConstant + device).Select(c => c < 128 ? (byte)c : (byte)'?').ToArray();
        return key.Length == 8 ? key : throw new ArgumentException("The key constant must have 4 characters", nameof(keyConstant));
    }

    // Null when written, else why not.
    private static string? WriteAtomically(string path, string content)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(content));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.warning("Stowbox: cannot delete " + path + ": " + e.Message);
        }
    }
}
