/*
 * Checks the JSON reader and writer on their own and against each other. Reading must give plain
 * dictionaries, lists and primitives, and must refuse malformed or too deeply nested text. Writing
 * must keep order and characters, cope with values JSON cannot express, and work from several
 * threads at once.
 */
using System.Text;

namespace ZintraSDK.Tests.Data;

public class ZintraJsonTests
{
    [Fact]
    public void DecodedValuesArePlainDictionariesListsAndPrimitives()
    {
        // The "big" value is 2^53 + 1, the first whole number a double cannot hold. Read by way of
        // a double it would become 9007199254740992.
        var value = (Dictionary<string, object?>)ZintraJson.Parse("""{"s": "é", "i": 3, "big": 9007199254740993, "r": 2.5, "b": true, "n": null, "l": [1, {"x": false}]}""")!;

        Assert.Equal(["s", "i", "big", "r", "b", "n", "l"], value.Keys);
        Assert.Equal("é", value["s"]);
        Assert.Equal(3L, value["i"]);
        Assert.Equal(9007199254740993L, value["big"]);
        Assert.Equal(2.5, value["r"]);
        Assert.Equal(true, value["b"]);
        Assert.Null(value["n"]);
        var list = Assert.IsType<List<object?>>(value["l"]);
        Assert.Equal(false, ((Dictionary<string, object?>)list[1]!)["x"]);
    }

    /// <summary>
    /// The less obvious cases are a trailing comma, extra text after a complete value, and an
    /// escaped half of a surrogate pair, which is no valid character.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1} x")]
    [InlineData("{\"s\":\"\\ud800x\"}")]
    public void MalformedTextIsRefusedWithoutThrowingFromTryParse(string text)
    {
        Assert.False(ZintraJson.TryParse(text, out var value));
        Assert.Null(value);
        Assert.Null(ZintraJson.ParseObject(text));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(5000)]
    public void TextsOfAnySizeReadBackAsWritten(int length)
    {
        // Quote, backslash and newline must be escaped, and "ü" takes two bytes in UTF-8, so 5000
        // letters fill 10000 bytes. Code that mixes up character and byte counts fails here.
        var text = new string('ü', length) + "\"\\\n";
        var parsed = (Dictionary<string, object?>)ZintraJson.Parse(ZintraJson.Serialize(new Dictionary<string, object?> { ["t"] = text, ["n"] = -0.5 }))!;

        Assert.Equal(text, parsed["t"]);
        Assert.Equal(-0.5, parsed["n"]);
    }

    [Fact]
    public void NestingDeeperThanTheReaderAllowsIsRefused()
    {
        // The two cases bracket the depth limit, which lies somewhere from 100 to 199 levels,
        // without pinning it exactly.
        Assert.False(ZintraJson.TryParse(new string('[', 200) + new string(']', 200), out _));
        Assert.True(ZintraJson.TryParse(new string('[', 100) + new string(']', 100), out _));
    }

    [Fact]
    public void WritingKeepsMemberOrderAndNonAsciiText()
    {
        var text = ZintraJson.Serialize(new Dictionary<string, object?>
        {
            ["z"] = "ü\"q\"",
            ["a"] = new List<object?> { 1, 2L, 0.5f, 1.25, null, true },
            ["nan"] = double.NaN,
            ["rec"] = new ImageRef { type = "png", url = "u" },
        });

        // "ü" is written as itself and not as an escape. JSON has no NaN, so it becomes null, and
        // the ImageRef is written as an object of its fields.
        Assert.Equal("{\"z\":\"ü\\\"q\\\"\",\"a\":[1,2,0.5,1.25,null,true],\"nan\":null,\"rec\":{\"type\":\"png\",\"url\":\"u\"}}", text);
    }

    [Fact]
    public void ASelfContainingListIsWrittenWithoutEndlessRecursion()
    {
        var list = new List<object?>();
        list.Add(list);

        // The writer puts the text "..." where it stops descending, so a cycle costs some detail
        // instead of overflowing the stack.
        Assert.Contains("\"...\"", ZintraJson.Serialize(list));
    }

    [Fact]
    public void ThreadsWritingAtOnceEachGetTheirOwnTextAndAHugeValueDoesNotSpoilTheNext()
    {
        var values = Enumerable.Range(0, 400)
            .Select(i => new Dictionary<string, object?> { ["i"] = i, ["text"] = new string('x', i % 50), ["list"] = new List<object?> { i, "é" } })
            .ToArray();
        // The expected texts are put together by hand, so an error in the serializer cannot hide
        // on both sides of the comparison.
        var expected = values.Select(v => $"{{\"i\":{v["i"]},\"text\":\"{v["text"]}\",\"list\":[{v["i"]},\"é\"]}}").ToArray();

        var written = new string[values.Length];
        Parallel.For(0, values.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // True for 0, 100, 200 and 300. The expected length is the 3,000,000 letters plus the
            // two quotes around them.
            if (i % 100 == 0)
            {
                // Far more than a thread keeps, then an ordinary value on the same thread.
                Assert.Equal(3_000_002, ZintraJson.Serialize(new string('y', 3_000_000)).Length);
            }

            // Each index writes its own slot, so the array needs no lock; text leaking from
            // another thread would show as a mismatch in that slot.
            written[i] = Encoding.UTF8.GetString(ZintraJson.SerializeToUtf8Bytes(values[i]));
        });

        Assert.Equal(expected, written);
    }
}
