/*
 * Checks the preferences store: its file format, encryption, recovery from bad files and behaviour
 * when writing fails. Tests mostly work on ZintraStowboxStore objects in a temporary
 * StowboxFolder: they set values, call Flush, then open a second store on the same folder, so that
 * what they read comes from the file and not from memory. A store keeps its entries in memory
 * until Flush, which writes either the plain or the encrypted file as securityModeEnabled says.
 * The static ZintraStowbox has a test of its own, since its options are shared and must be put
 * back.
 */
using CsCheck;

namespace ZintraSDK.Tests.Core;

public class StowboxTests
{
    [Fact]
    public void SeparatorsAndBackslashesAreEscapedInTheFileAndReadBackUnchanged()
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();
        store.SetString("user:name", "a ; b : c \\ d");

        store.Flush();

        // An entry is key, value and type name with " : " between them. Colons, semicolons and
        // backslashes inside a key or value get a backslash, so they can't be taken for
        // separators.
        Assert.Equal("user\\:name : a \\; b \\: c \\\\ d : System.String", File.ReadAllText(folder.PlainFile));
        Assert.Equal("a ; b : c \\ d", folder.Open().GetString("user:name"));
    }

    [Fact]
    public void AnyKeysAndTextsSurviveAFlushAndReload()
    {
        // The alphabet is made of what could break the format: both separators, spaces,
        // backslashes, line breaks and non-ASCII letters. Length 0 brings in empty keys and
        // values.
        var text = Gen.String[Gen.Char[" ;:\\\r\nab\u00e9\u4e2d"], 0, 12];
        Gen.Dictionary(text, text)[0, 6].Sample(entries =>
        {
            using var folder = new StowboxFolder();
            // Both passes use one folder, so the encrypted pass opens what the plain pass wrote;
            // DeleteAll clears those entries first.
            foreach (var encrypted in new[] { false, true })
            {
                var store = folder.Open();
                store.securityModeEnabled = encrypted;
                store.DeleteAll();
                foreach (var (key, value) in entries)
                {
                    store.SetString(key, value);
                }

                store.Flush();
                var reloaded = folder.Open();
                foreach (var (key, value) in entries)
                {
                    Assert.Equal(value, reloaded.GetString(key));
                }
            }
        }, iter: 150);
    }

    /// <summary>
    /// The type name comes last in the file, so a line ending left in place would become part of it
    /// and make the type unknown.
    /// </summary>
    [Theory]
    [InlineData("k : v : System.String\r\n")]
    [InlineData("k : v : System.String\n")]
    [InlineData("k : v : System.String")]
    public void OneLineEndingAtTheEndOfTheFileIsIgnored(string content)
    {
        using var folder = new StowboxFolder();
        File.WriteAllText(folder.PlainFile, content);

        Assert.Equal("v", folder.Open().GetString("k"));
    }

    [Fact]
    public void AGetterWithADefaultStoresItAndTheNextFlushWritesIt()
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();

        // Asking for a missing key with a default stores that default, so a mere read leaves
        // something for the next flush to write.
        Assert.Equal(7, store.GetInt("count", 7));
        Assert.True(store.HasKey("count"));
        store.Flush();

        Assert.Equal("count : 7 : System.Int32", File.ReadAllText(folder.PlainFile));
    }

    [Fact]
    public void GettersWithoutDefaultLeaveTheStoreUnchanged()
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();

        Assert.Null(store.GetString("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(0L, store.GetLong("a"));
        Assert.Equal(0f, store.GetFloat("a"));
        Assert.False(store.GetBool("a"));
        // Without a default, missing keys give null, zero or false and store nothing, so the flush
        // has no reason to create a file.
        store.Flush();

        Assert.Empty(folder.Files());
    }

    /// <summary>
    /// The shifted long, -7696581394432, doesn't fit an int, so it fails if the value is narrowed
    /// on the way. The floats need an exact text form: 0.1f is written "0.1" and must read back as
    /// the same float.
    /// </summary>
    public static TheoryData<object, string, string> TypedValues => new()
    {
        { 42, "42", "System.Int32" },
        { -7L << 40, (-7L << 40).ToString(System.Globalization.CultureInfo.InvariantCulture), "System.Int64" },
        { true, "True", "System.Boolean" },
        { false, "False", "System.Boolean" },
        { 0.1f, "0.1", "System.Single" },
        { -3.25e-7f, "-3.25E-07", "System.Single" },
        { float.MaxValue, "3.4028235E+38", "System.Single" },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void ValuesKeepTheirTypeThroughTheFile(object value, string text, string typeName)
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();
        Set(store, "v", value);

        store.Flush();

        Assert.Equal("v : " + text + " : " + typeName, File.ReadAllText(folder.PlainFile));
        var reloaded = folder.Open();
        Assert.Equal(value, Get(reloaded, "v", value));
        // GetString returns the stored text of a value of another type as well.
        Assert.Equal(text, reloaded.GetString("v"));
    }

    [Fact]
    public void BooleansReadInAnyLetterCase()
    {
        using var folder = new StowboxFolder();
        File.WriteAllText(folder.PlainFile, "a : true : System.Boolean ; b : FALSE : System.Boolean");

        var store = folder.Open();

        Assert.True(store.GetBool("a"));
        // The default of true shows that "FALSE" was really read; an entry that was skipped would
        // give true here.
        Assert.False(store.GetBool("b", true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeletingTheOnlyKeyLeavesAnExistingEmptyFile(bool encrypted)
    {
        using var folder = new StowboxFolder();
        var store = folder.Open();
        store.securityModeEnabled = encrypted;
        store.SetString("only", "x");
        store.Flush();

        store.DeleteKey("only");
        store.Flush();

        // Removing the last key leaves a file of length zero, in encrypted mode too, rather than
        // deleting the file or keeping the old content.
        Assert.Equal("", File.ReadAllText(encrypted ? folder.SecureFile : folder.PlainFile));
        Assert.False(folder.Open().HasKey("only"));
    }

    [Fact]
    public void AFlushLeavesOnlyTheFileOfTheCurrentKind()
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();
        store.SetInt("n", 1);
        store.Flush();
        Assert.Equal([ZintraStowboxStore.PlainFileName], folder.Files());

        // Changing the mode counts as a change: the flush rewrites the store in the other form and
        // removes the file of the former kind, although no value was set.
        store.securityModeEnabled = true;
        store.Flush();
        Assert.Equal([ZintraStowboxStore.SecureFileName], folder.Files());

        store.securityModeEnabled = false;
        store.Flush();
        Assert.Equal([ZintraStowboxStore.PlainFileName], folder.Files());
    }

    [Fact]
    public void NothingIsWrittenWhenNothingChanged()
    {
        using var folder = new StowboxFolder();
        File.WriteAllText(folder.PlainFile, "k : v : System.String");
        var store = folder.Open();

        store.Flush();

        Assert.Equal([ZintraStowboxStore.PlainFileName], folder.Files());
        // wasEncrypted tells which kind of file was loaded, not which kind a flush would write.
        Assert.False(store.wasEncrypted);
    }

    [Fact]
    public void TheEncryptedFileReadsBackAndHoldsNoClearText()
    {
        using var folder = new StowboxFolder();
        // The security mode isn't set here, so this also fixes that a new store encrypts by
        // default.
        var store = folder.Open();
        store.SetString("zintra_dict", "{\"secret\":\"s3cr3t\"}");
        store.SetLong("zintra_when", 1234567890123);
        store.Flush();

        var content = File.ReadAllText(folder.SecureFile);
        Assert.DoesNotContain("zintra", content);
        Assert.DoesNotContain("s3cr3t", content);
        // The result isn't needed: the call throws, and so fails the test, if the content isn't
        // Base64.
        Convert.FromBase64String(content);

        var reloaded = folder.Open();
        Assert.True(reloaded.wasEncrypted);
        Assert.Equal("{\"secret\":\"s3cr3t\"}", reloaded.GetString("zintra_dict"));
        Assert.Equal(1234567890123, reloaded.GetLong("zintra_when"));
    }

    [Fact]
    public void TheEncryptedFileWinsOverAPlainOne()
    {
        using var folder = new StowboxFolder();
        var store = folder.Open();
        store.SetString("k", "secure");
        store.Flush();
        // The plain file is written by hand because a flush leaves just one kind, so the store
        // itself wouldn't produce this pair.
        File.WriteAllText(folder.PlainFile, "k : plain : System.String");

        Assert.Equal("secure", folder.Open().GetString("k"));
    }

    /// <summary>
    /// The first text fails as Base64. The others decode to nine and sixteen bytes, so they pass
    /// that step and have to be refused later.
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "not base64 at all!",
        Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8, 9]),
        Convert.ToBase64String(new byte[16]),
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void ADamagedEncryptedFileStartsTheStoreEmptyWithALogLineAndAKeptCopy(string content)
    {
        // At level 5 a warning is written only because it carries the REMOTE flag.
        using var log = new LoggerScope(level: 5);
        using var folder = new StowboxFolder();
        File.WriteAllText(folder.SecureFile, content);

        var store = folder.Open();

        Assert.False(store.HasKey("anything"));
        Assert.True(SdkHost.LoggedAt("WARNING,REMOTE", folder.SecureFile));
        // The unreadable content is kept beside the store under ".damaged", since the next flush
        // replaces the file itself.
        Assert.Equal(content, File.ReadAllText(folder.SecureFile + ".damaged"));
        store.SetInt("n", 3);
        store.Flush();
        Assert.Equal(3, folder.Open().GetInt("n"));
    }

    /// <summary>
    /// These files raise no decoding error, so the loss would go unnoticed without the warning. The
    /// bool selects the encrypted file.
    /// </summary>
    public static TheoryData<bool, string, string> SilentlyLostStores => new()
    {
        { true, "", "is empty; starting empty" },
        { false, "", "is empty; starting empty" },
        { false, "just some words, no entries", "(it holds no entries); starting empty" },
        { false, "\u0001\u0002 ; \u00ff", "(it holds no entries); starting empty" },
    };

    [Theory]
    [MemberData(nameof(SilentlyLostStores))]
    public void AnEmptyOrGarbageStoreFileStartsEmptyWithOneWarningAtTheDefaultLevel(bool encrypted, string content, string warning)
    {
        using var log = new LoggerScope(level: 5);
        using var folder = new StowboxFolder();
        var path = encrypted ? folder.SecureFile : folder.PlainFile;
        File.WriteAllText(path, content);

        var store = folder.Open();

        Assert.False(store.HasKey("anything"));
        // Single with a condition demands exactly one matching line, so a second warning about the
        // same file fails the test.
        Assert.Single(log.Lines, line => line.Contains(" WARNING,REMOTE Stowbox: ", StringComparison.Ordinal)
            && line.Contains(path, StringComparison.Ordinal) && line.Contains(warning, StringComparison.Ordinal));
        // A copy is expected only where there was content to keep.
        if (content.Length > 0)
        {
            Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        }
    }

    [Fact]
    public void AStoreFileThatIsAFolderIsNamedAndAFlushThenReportsItsFailure()
    {
        using var log = new LoggerScope(level: 5);
        using var folder = new StowboxFolder();
        // A folder in the file's place makes both the read and the later write fail, without
        // relying on file permissions.
        Directory.CreateDirectory(folder.SecureFile);

        var store = folder.Open();
        store.SetString("k", "v");

        Assert.Single(SdkHost.LinesAt("WARNING,REMOTE"), line => line.Contains(folder.SecureFile, StringComparison.Ordinal));
        // A failed flush returns false, and writeFailure starts with the path. The value stays in
        // memory and still counts as unsaved, so once the folder is gone a second Flush writes it
        // without another SetString and resets writeFailure to null.
        Assert.False(store.Flush());
        Assert.StartsWith(folder.SecureFile + ": ", store.writeFailure, StringComparison.Ordinal);
        Assert.Equal("v", store.GetString("k"));
        Directory.Delete(folder.SecureFile);
        Assert.True(store.Flush());
        Assert.Null(store.writeFailure);
        Assert.Equal("v", folder.Open().GetString("k"));
    }

    [Fact]
    public void AnotherDeviceCannotReadTheFileAndStartsEmpty()
    {
        using var log = new LoggerScope(level: 5);
        using var folder = new StowboxFolder();
        var store = folder.Open();
        store.SetString("k", "v");
        store.Flush();

        // The key depends on both the device identifier and the key constant, so changing either
        // one makes the file unreadable.
        Assert.False(folder.Open(deviceId: "0123456789").HasKey("k"));
        Assert.False(folder.Open(keyConstant: "Xy9!").HasKey("k"));
        // The failed attempts must leave the original file in place, still readable with the right
        // key.
        Assert.True(folder.Open().HasKey("k"));
    }

    /// <summary>
    /// Only the first four characters of the identifier count, and a shorter one is filled up with
    /// "0": "ab" acts as "ab00", null as "0000", "abcdefgh" as "abcd". The key therefore has eight
    /// characters for any identifier.
    /// </summary>
    [Theory]
    [InlineData("ab", "ab00")]
    [InlineData("", "0000")]
    [InlineData(null, "0000")]
    [InlineData("abcdefgh", "abcd")]
    public void AShortDeviceIdentifierIsPaddedWithZeros(string? deviceId, string equivalent)
    {
        Assert.Equal(ZintraStowboxStore.CipherKey("Zk3b", equivalent), ZintraStowboxStore.CipherKey("Zk3b", deviceId));
        Assert.Equal(8, ZintraStowboxStore.CipherKey("Zk3b", deviceId).Length);
    }

    [Fact]
    public void AShortDeviceIdentifierStillEncryptsAndReadsBack()
    {
        using var folder = new StowboxFolder();
        var store = folder.Open(deviceId: "x");
        store.SetString("k", "v");
        store.Flush();

        // Opening with "x000" reads what "x" wrote, which shows that the padded key is the one
        // used for the file.
        Assert.Equal("v", folder.Open(deviceId: "x000").GetString("k"));
    }

    /// <summary>
    /// The constants are too short, too long, not ASCII, and not printable, in that order.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("abcde")]
    [InlineData("ab\u00e9d")]
    [InlineData("ab\nd")]
    public void TheKeyConstantSettingTakesOnlyFourPrintableAsciiCharacters(string constant)
    {
        Assert.Throws<ArgumentException>(() => ZintraStowboxOptions.KeyConstant = constant);
        // The setter must throw before it stores anything, so the earlier value stays in force.
        Assert.Equal(ZintraStowboxOptions.DefaultKeyConstant, ZintraStowboxOptions.KeyConstant);
    }

    [Fact]
    public void UnreadableEntriesAreSkippedAndTheRestIsKept()
    {
        using var log = new LoggerScope(level: 5);
        using var folder = new StowboxFolder();
        // One good entry is followed by an unsupported type, a number that can't be parsed, an
        // entry of two pieces and one of four. The last is kept, read from its first three pieces.
        File.WriteAllText(folder.PlainFile,
            "a : 1 : System.Int32 ; b : x : System.Decimal ; c : two : System.Int32 ; short : piece ; d : v : System.String : extra");

        var store = folder.Open();

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.False(store.HasKey("short"));
        Assert.Equal("v", store.GetString("d"));
        // Entry a is valid, so a warning that names System.Int32 can only come from entry c.
        Assert.True(SdkHost.LoggedAt("WARNING,REMOTE", "System.Int32"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DevelopmentBuildsNameUnsupportedTypesAndOverlongEntries(bool debugBuild)
    {
        using var log = new LoggerScope(level: 1, debugBuild: debugBuild);
        using var folder = new StowboxFolder();
        File.WriteAllText(folder.PlainFile, "b : x : System.Decimal ; d : v : System.String : extra");

        folder.Open();

        // The flag itself is the expected value, so the same check demands the line in a
        // development build and its absence otherwise.
        Assert.Equal(debugBuild, SdkHost.LoggedAt("ERROR", "System.Decimal"));
        // The overlong entry's line gives its count of elements.
        Assert.Equal(debugBuild, SdkHost.LoggedAt("WARNING", " 4 "));
    }

    [Fact]
    public void AFailedWriteKeepsThePreviousFileOfEitherKind()
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();
        store.SetString("k", "old");
        store.Flush();
        // A folder under the ".tmp" name blocks the temporary file that a flush writes before it
        // replaces the real one.
        Directory.CreateDirectory(folder.SecureFile + ".tmp");

        store.SetString("k", "new");
        store.securityModeEnabled = true;
        store.Flush();

        // The flush was also to switch kinds, so the plain file may be removed only after the
        // encrypted one is in place. As that failed, the old value is still there to load.
        Assert.False(File.Exists(folder.SecureFile));
        Assert.Equal("old", folder.Open().GetString("k"));
    }

    [Fact]
    public void AFailedWriteIsNamedInDevelopmentBuilds()
    {
        using var log = new LoggerScope(level: 1, debugBuild: true);
        using var folder = new StowboxFolder();
        Directory.CreateDirectory(folder.SecureFile + ".tmp");
        var store = folder.Open();
        store.SetString("k", "v");

        store.Flush();

        // LoggedAt compares the whole level word, so a line marked "WARNING,REMOTE" wouldn't
        // satisfy this.
        Assert.True(SdkHost.LoggedAt("WARNING", folder.PlainFile));
    }

    [Fact]
    public void ReadingAValueAsAnotherTypeIsRefusedButAnyTypeReadsAsText()
    {
        using var folder = new StowboxFolder();
        var store = folder.OpenPlain();
        store.SetInt("n", 5);

        // A wrong type throws rather than giving false or a converted value. Text is the
        // exception: GetString returns "5", and a given default isn't used because the key exists.
        Assert.Throws<InvalidCastException>(() => store.GetBool("n"));
        Assert.Equal("5", store.GetString("n"));
        Assert.Equal("5", store.GetString("n", "default"));
    }

    [Fact]
    public void TheClassWideStoreUsesTheConfiguredFolderAndLoadsOnce()
    {
        using var folder = new StowboxFolder();
        // These options are static and shared with other tests, so the earlier values are kept
        // here and restored in the finally block.
        var previousFolder = ZintraStowboxOptions.DataFolder;
        var previousDevice = ZintraStowboxOptions.DeviceIdentifier;
        ZintraStowboxOptions.DataFolder = () => folder.Path;
        ZintraStowboxOptions.DeviceIdentifier = () => StowboxFolder.DeviceId;
        try
        {
            // Unload drops a store that was opened under the former options; the next call then
            // opens one in the configured folder.
            ZintraStowbox.Unload();
            ZintraStowbox.SetString("zintra_version", "0.9.5");
            ZintraStowbox.Flush();
            // With the file gone, the value can only come from memory, which proves that the store
            // isn't read again on each call.
            File.Delete(folder.SecureFile);
            Assert.Equal("0.9.5", ZintraStowbox.GetString("zintra_version"));

            // After Unload the next access loads afresh and finds no file, so the key is missing
            // and nothing counts as read encrypted.
            ZintraStowbox.Unload();
            Assert.False(ZintraStowbox.HasKey("zintra_version"));
            Assert.False(ZintraStowbox.WasReadStowboxFileEncrypted());
        }
        finally
        {
            // The store is dropped before the options go back, so later tests don't keep using one
            // bound to the deleted folder.
            ZintraStowbox.Unload();
            ZintraStowboxOptions.DataFolder = previousFolder;
            ZintraStowboxOptions.DeviceIdentifier = previousDevice;
        }
    }

    /// <summary>
    /// Picks the setter by the boxed value's runtime type, so one theory can cover them all.
    /// Anything that is neither a listed type nor a string fails at the cast.
    /// </summary>
    private static void Set(ZintraStowboxStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case long l: store.SetLong(key, l); break;
            case float f: store.SetFloat(key, f); break;
            case bool b: store.SetBool(key, b); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Only the type of like matters: it selects the getter, and its value isn't used, so it can't
    /// hide a wrong result.
    /// </summary>
    private static object Get(ZintraStowboxStore store, string key, object like) => like switch
    {
        int => store.GetInt(key),
        long => store.GetLong(key),
        float => store.GetFloat(key),
        bool => store.GetBool(key),
        _ => store.GetString(key)!,
    };
}
