/*
 * Turns parsed JSON, made of dictionaries, lists and plain values, into typed records and checks
 * the result field by field. A record's "type" member can select a more specific class than the
 * declared one, from the SDK or from DeserializerRegistry, where outside classes must be
 * registered first. The later tests cover value conversion: what is converted, what gives null,
 * and what ends in a DeserializationException. Tests that check log lines open a LoggerScope
 * before converting.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Data;

/// <summary>A record class outside the SDK, reachable only by its full name once registered.</summary>
public class BannerElement : DocElement
{
    /// <summary>
    /// Declared only on this subclass, so a filled caption shows that the subclass was built and
    /// its own fields were set.
    /// </summary>
    public string? caption;
}

public class DeserializerTests
{
    private static Dictionary<string, object?> Json(string text) => (Dictionary<string, object?>)ZintraJson.Parse(text)!;

    [Fact]
    public void ATypeMemberNamingAnSdkClassBuildsThatClass()
    {
        // The declared type is the base event; the short name "UserEvent" selects the subclass,
        // whose status field is then filled as well.
        var built = Deserializer.instantiateFromData<ZintraEvent>(Json("""{"type": "UserEvent", "kind": "loggedIn", "status": "loggedIn"}"""));

        var userEvent = Assert.IsType<UserEvent>(built);
        Assert.Equal("loggedIn", userEvent.status);
        Assert.Equal("loggedIn", userEvent.kind);
    }

    [Fact]
    public void ElementsDeclaredAsTheBaseBecomeTheClassTheirTypeNames()
    {
        // Each test that needs the class registers it itself, so none depends on another having
        // run first.
        DeserializerRegistry.Register(typeof(BannerElement));

        var description = Deserializer.instantiateFromData<Description>(Json("""
            {"elements": [
                {"type": "ZintraSDK.Tests.Data.BannerElement", "caption": "Hi", "id": "b"},
                {"type": "NoSuchElement", "id": "plain"},
                {"id": "untyped"}]}
            """))!;

        var banner = Assert.IsType<BannerElement>(description.elements![0]);
        Assert.Equal("Hi", banner.caption);
        Assert.Equal("b", banner.id);
        // IsType demands the exact class, so an unknown type name and a missing one both give a
        // plain DocElement, with the other members still filled in.
        Assert.IsType<DocElement>(description.elements[1]);
        Assert.Equal("plain", description.elements[1].id);
        Assert.IsType<DocElement>(description.elements[2]);
    }

    [Fact]
    public void AFullClassNameMatchIsLoggedAsASubclass()
    {
        using var log = new LoggerScope();
        DeserializerRegistry.Register(typeof(BannerElement));

        Deserializer.instantiateFromData<DocElement>(Json("""{"type": "ZintraSDK.Tests.Data.BannerElement"}"""));

        Assert.True(SdkHost.LoggedAt("DEBUG", "ZintraSDK.Tests.Data.BannerElement"));
    }

    /// <summary>
    /// The name comes from the data, so it must not be able to create arbitrary classes:
    /// System.IO.FileInfo exists in the runtime and is still passed over. The declared class is
    /// built instead, and its id is still set.
    /// </summary>
    [Theory]
    [InlineData("Cause")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("ZintraSDK.Logger")]
    [InlineData("Credentials")]
    public void ATypeThatIsNotARecordOfTheDeclaredKindFallsBackToTheDeclaredClass(string typeName)
    {
        var built = Deserializer.instantiateFromData<DocElement>(new Dictionary<string, object?> { ["type"] = typeName, ["id"] = "x" });

        Assert.Equal(typeof(DocElement), built!.GetType());
        Assert.Equal("x", built.id);
    }

    [Fact]
    public void RegisteringAClassThatIsNoRecordIsRefused() =>
        Assert.Throws<ArgumentException>(() => DeserializerRegistry.Register(typeof(FileInfo)));

    [Fact]
    public void MembersWithoutAFieldAreIgnoredAndFieldsWithoutAMemberKeepTheirDefaults()
    {
        // "nickname" and the nested "extra" have no field and are dropped without an error. Fields
        // the data does not mention keep their defaults: null for userName and games, 0 for kp.
        var user = Deserializer.instantiateFromData<User>(Json("""
            {"userId": "u1", "nickname": "ignored", "credentials": [{"type": "external", "authority": "zintra", "extra": 1}]}
            """))!;

        Assert.Equal("u1", user.userId);
        Assert.Null(user.userName);
        Assert.Equal(0, user.kp);
        Assert.Null(user.games);
        Assert.Equal("zintra", Assert.Single(user.credentials!).authority);
    }

    [Fact]
    public void NestedRecordsListsAndDictionariesAreBuilt()
    {
        // Conversion follows the declared type at each level: the number 2 in a list of strings
        // becomes "2", and the text "15" becomes the number 15. Setting values are declared as
        // object, so they keep their parsed types, text "1" and long 2.
        var summary = Deserializer.instantiateFromData<UserSummary>(Json("""
            {"userId": "u", "games": ["g1", 2], "support": [{"causeId": "c", "kp": "15", "cause": {"name": "Reefs"}}],
             "settings": {"settings": {"debug": "1", "n": 2}}}
            """))!;

        Assert.Equal(["g1", "2"], summary.games);
        var support = Assert.Single(summary.support!);
        Assert.Equal(15, support.kp);
        Assert.Equal("Reefs", support.cause!.name);
        Assert.Equal("1", summary.settings!.settings!["debug"]);
        Assert.Equal(2L, summary.settings.settings["n"]);
    }

    /// <summary>
    /// Each row is a target type, the input and the expected value. Narrowing to int does not check
    /// the range: (1L &lt;&lt; 32) + 5 is 4294967301, and its low 32 bits give 5. Fractions are
    /// cut, not rounded, so 2.9 gives 2. A target of object passes the value through unchanged.
    /// </summary>
    public static TheoryData<Type, object, object> Conversions => new()
    {
        { typeof(int), "5", 5 },
        { typeof(int), 7L, 7 },
        { typeof(int), (1L << 32) + 5, 5 },
        { typeof(int), 2.9, 2 },
        { typeof(long), "-12", -12L },
        { typeof(float), "1.5", 1.5f },
        { typeof(float), 3L, 3f },
        { typeof(float), 0.25, 0.25f },
        { typeof(double), 4L, 4.0 },
        { typeof(string), 7L, "7" },
        { typeof(string), 2.5, "2.5" },
        { typeof(string), "as is", "as is" },
        { typeof(bool), true, true },
        { typeof(bool), "false", false },
        { typeof(object), 9L, 9L },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void NumbersAndTextsAreConvertedToTheDeclaredType(Type type, object data, object expected) =>
        Assert.Equal(expected, Deserializer.instantiateFromData(type, data));

    /// <summary>
    /// Null gives null even for int, where 0 might be expected; the untyped overload returns an
    /// object, so it can do so.
    /// </summary>
    [Theory]
    [InlineData(typeof(int))]
    [InlineData(typeof(string))]
    [InlineData(typeof(List<string>))]
    [InlineData(typeof(Cause))]
    [InlineData(typeof(Dictionary<string, object>))]
    public void NoneGivesNoneForAnyType(Type type) => Assert.Null(Deserializer.instantiateFromData(type, null));

    /// <summary>
    /// Booleans convert to neither numbers nor text, and lists and dictionaries do not stand in for
    /// each other. In the two User rows one bad field, such as kp "lots", fails the whole record
    /// instead of being left at its default.
    /// </summary>
    public static TheoryData<Type, object> Unconvertible => new()
    {
        { typeof(int), "five" },
        { typeof(int), true },
        { typeof(float), "1,5x" },
        { typeof(string), true },
        { typeof(List<string>), "not a list" },
        { typeof(List<string>), 3L },
        { typeof(Dictionary<string, object?>), new List<object?>() },
        { typeof(User), new Dictionary<string, object?> { ["kp"] = "lots" } },
        { typeof(User), new Dictionary<string, object?> { ["games"] = new Dictionary<string, object?>() } },
    };

    [Theory]
    [MemberData(nameof(Unconvertible))]
    public void AValueThatCannotBeConvertedEndsTheConversionWithAnError(Type type, object data) =>
        Assert.Throws<DeserializationException>(() => Deserializer.instantiateFromData(type, data));

    [Fact]
    public void ARecordFromANonDictionaryIsReportedAndHasItsDefaults()
    {
        using var log = new LoggerScope();

        // A number where a record is expected does not throw, unlike the list case below: a Cause
        // with default fields comes back, and the mismatch is only logged.
        var cause = Deserializer.instantiateFromData<Cause>(42L);

        Assert.NotNull(cause);
        Assert.Null(cause.name);
        // The line must name the value's runtime type as well as the value; the spaces around 42
        // keep it from matching inside a longer number.
        Assert.Contains(SdkHost.LinesAt("DEBUG"), line => line.Contains("Int64", StringComparison.Ordinal) && line.Contains(" 42 ", StringComparison.Ordinal));
    }

    [Fact]
    public void AListFromANonListIsReported()
    {
        using var log = new LoggerScope();

        // The error reaches the caller and a debug line is written too, so the log must be checked
        // after the throw.
        Assert.Throws<DeserializationException>(() => Deserializer.instantiateFromData<List<int>>("text"));

        Assert.NotEmpty(SdkHost.LinesAt("DEBUG"));
    }

    [Fact]
    public void DictionaryKeysAndValuesAreConverted()
    {
        // Text "1" and long 2 both become int, because each value is converted to the dictionary's
        // declared value type.
        var built = Deserializer.instantiateFromData<Dictionary<string, int>>(new Dictionary<string, object?> { ["a"] = "1", ["b"] = 2L })!;

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, built);
    }
}
