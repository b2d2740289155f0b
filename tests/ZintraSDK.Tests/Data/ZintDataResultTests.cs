/*
 * Checks how a decoded answer dictionary becomes a typed ZintDataResult, and which of its parts
 * survive for each status. The tests feed JSON text through ZintraJson first, so the input has the
 * same shape as a real answer. Data is kept on success and the reason on failure; data that cannot
 * be converted turns a success into a failure.
 */
namespace ZintraSDK.Tests.Data;

public class ZintDataResultTests
{
    /// <summary>
    /// The cast demands a JSON object at the top level; a list or a bare value would throw here,
    /// before the result is built.
    /// </summary>
    private static Dictionary<string, object?> Json(string text) => (Dictionary<string, object?>)ZintraJson.Parse(text)!;

    [Fact]
    public void ASuccessWithDataCarriesTheTypedData()
    {
        var result = new ZintDataResult<Cause>(Json("""{"status": "success", "data": {"causeId": "c1", "name": "Reefs"}, "reason": "ignored"}"""));

        Assert.Equal("success", result.status);
        Assert.True(result.IsSuccess);
        Assert.Null(result.reason);
        Assert.Equal("Reefs", result.data!.name);
    }

    /// <summary>
    /// Data need not be an object: a text is taken as it is, and a list is converted element by
    /// element with its order kept.
    /// </summary>
    [Fact]
    public void ASuccessWithAListOrATextCarriesIt()
    {
        Assert.Equal("u42", new ZintDataResult<string>(Json("""{"status": "success", "data": "u42"}""")).data);
        Assert.Equal(["a", "b"], new ZintDataResult<List<Game>>(Json("""{"status": "success", "data": [{"gameId": "a"}, {"gameId": "b"}]}""")).data!.Select(g => g.gameId));
    }

    // json, status, reason, data present
    [Theory]
    [InlineData("""{"status": "fail", "reason": "networkError"}""", "fail", "networkError")]
    [InlineData("""{"status": "fail", "reason": "User not found", "data": {"causeId": "x"}}""", "fail", "User not found")]
    [InlineData("""{"status": "fail"}""", "fail", null)]
    [InlineData("""{"status": "success"}""", "success", null)]
    [InlineData("""{"status": "success", "data": null}""", "success", null)]
    [InlineData("""{"status": "error", "reason": "kept out", "data": {"causeId": "x"}}""", "error", null)]
    [InlineData("""{"reason": "no status", "data": {"causeId": "x"}}""", null, null)]
    [InlineData("""{"status": 1, "data": {"causeId": "x"}}""", null, null)]
    public void OnlyASuccessCarriesDataAndOnlyAFailureAReason(string json, string? status, string? reason)
    {
        // Data sent along with a "fail" is dropped, and any status other than "fail" loses its
        // reason. A status of 1 is not text and reads as null, the same as a missing one.
        var result = new ZintDataResult<Cause>(Json(json));

        Assert.Equal(status, result.status);
        Assert.Equal(reason, result.reason);
        Assert.Null(result.data);
        Assert.Null(result.messages);
        Assert.Null(result.requestId);
    }

    [Fact]
    public void ASuccessWhoseDataCannotBeReadIsAFailureNotACrash()
    {
        using var log = new ZintraSDK.Tests.Core.LoggerScope(level: 5);

        // The text "many" cannot become the value of kp. The conversion error is caught and
        // reported once to the log, and the caller gets an ordinary failed result.
        var result = new ZintDataResult<User>(Json("""{"status": "success", "data": {"kp": "many"}}"""));

        Assert.Equal("fail", result.status);
        Assert.Equal(ZintDataResult<User>.InvalidDataReason, result.reason);
        Assert.Null(result.data);
        Assert.Single(log.Reports);
    }

    [Fact]
    public void AResultFromPartsKeepsThem()
    {
        var messages = new List<ZintraMessage> { new() { title = "t" } };
        var settings = new UserSettings { settings = [] };

        // Unlike the constructor that takes a dictionary, this one does not filter by status: a
        // "fail" keeps its data, and the same objects are stored, not copies.
        var result = new ZintDataResult<UserSettings>("fail", messages, settings);

        Assert.Equal("fail", result.status);
        Assert.Same(messages, result.messages);
        Assert.Same(settings, result.data);
    }

    [Fact]
    public void AnEventResultCarriesTheReturnedEventDictionaries()
    {
        var result = new ZintDataResult<EventResult>(Json("""{"status": "success", "data": {"events": [{"kind": "info"}, {"kind": "b"}]}}"""));

        // Events stay plain dictionaries, so their members are read by key instead of through
        // typed fields.
        Assert.Equal(["info", "b"], result.data!.events!.Select(e => e["kind"]));
    }
}
