/*
 * Pins down how PopupDocument.ReadMessage turns a parsed popup document into typed ZintraMessage
 * records, and when it returns null instead. The input is a tree of dictionaries and lists, either
 * parsed from JSON text by ZintraJson or built in memory by Nested and Wide, which make a document
 * as deep or as big as a test needs. A document over a PopupDocumentLimits setting is refused and
 * one with an unconvertible member is unreadable; both leave one log line, which tests read
 * through a LoggerScope opened before the call. The last two tests reach the same limits through
 * ZintraEvent.FromResultDictionary.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

public class PopupDocumentTests
{
    /// <summary>
    /// Mixes numbers written as strings with real ones, an alpha of 0, an unknown type, an element
    /// without a type and free-form data inside onClick. The test that reads it finds elements by
    /// position, so inserting one anywhere but at the end of content shifts the indexes 0 to 8 used
    /// there.
    /// </summary>
    private const string Sample = """
        {"type": "reward", "version": "2", "title": "Well swum!", "priority": "40", "forcePortraitMode": true,
         "actions": [{"label": "Claim", "action": "sendEvent", "evt": {"kind": "claim"}}, {"label": "$closeButton", "action": "closePopup"}],
         "content": [
           {"type": "VboxElement", "id": "card", "cls": "Card", "alignment": "center", "padding": "6",
            "margins": {"all": "4", "left": "8"}, "border": {"color": {"r": 1, "g": 0.5, "b": 0, "a": 1}, "all": "2"},
            "backgroundColor": {"r": 0, "g": 0, "b": 0.2, "a": 0.8},
            "children": [
              {"type": "TextElement", "id": "t", "text": "You won 50 pearls", "fontSize": "24", "color": {"r": 1, "g": 1, "b": 1, "a": 0}},
              {"type": "HboxElement", "width": "100%", "children": [
                {"type": "ButtonElement", "label": "Again", "width": "min", "textColor": {"r": 0, "g": 0, "b": 0, "a": 1},
                 "onClick": {"action": "sendEvent", "evt": {"kind": "again"}, "extra": [1, 2]}},
                {"type": "FillElement", "weight": 2.5},
                {"type": "TextInputElement", "id": "email", "contentType": "email", "margins": {"top": "3"}, "placeholderColor": {"r": 0.5, "g": 0.5, "b": 0.5, "a": 1}}]}]},
           {"type": "ScrollboxElement", "height": "200", "borderWidth": "1", "children": [
             {"type": "ImageElement", "url": "http://localhost/pic.png", "mimeType": "image/png", "height": "80"},
             {"type": "CheckboxElement", "id": "agree", "value": "on"}]},
           {"type": "Carousel", "id": "unknown", "slides": [1, 2, 3]},
           {"id": "untyped"},
           {"type": "ItemList", "populateFrom": "causes", "items": [{"title": "Reef", "subtitle": "Save it", "action": {"action": "closePopup"}}]},
           {"type": "ImageList", "imageElements": [{"url": "http://localhost/a.png"}]},
           {"type": "InputElement", "id": "name", "description": "Your name", "secure": true},
           {"type": "BeginScroll"}, {"type": "EndScroll"}]}
        """;

    /// <summary>
    /// Each pass wraps the previous element in a box dictionary and a children list, so containers
    /// nest 2 * depth + 3 levels: the root, its content list, two per box and the innermost
    /// element. Depth 30 gives 63, just inside the default of 64, while 31 would give 65.
    /// </summary>
    private static Dictionary<string, object?> Nested(int depth)
    {
        var innermost = new Dictionary<string, object?> { ["type"] = "TextElement", ["text"] = "deep" };
        for (var i = 0; i < depth; i++)
        {
            innermost = new Dictionary<string, object?> { ["type"] = "VboxElement", ["children"] = new List<object?> { innermost } };
        }

        return new Dictionary<string, object?> { ["title"] = "deep", ["content"] = new List<object?> { innermost } };
    }

    /// <summary>
    /// Grows in count and not in depth: the root, the content list, the scroll box and its children
    /// list are 4 containers, and each row adds one dictionary at level 5. Wide(500) therefore
    /// holds 504 objects and arrays.
    /// </summary>
    private static Dictionary<string, object?> Wide(int elements) => new()
    {
        ["title"] = "wide",
        ["content"] = new List<object?>
        {
            new Dictionary<string, object?>
            {
                ["type"] = "ScrollboxElement",
                ["children"] = Enumerable.Range(0, elements)
                    .Select(i => (object?)new Dictionary<string, object?> { ["type"] = "TextElement", ["text"] = "row " + i })
                    .ToList(),
            },
        },
    };

    [Fact]
    public void ASampleMessageBecomesItsRecordsWithNestedElements()
    {
        using var log = new LoggerScope();

        var msg = PopupDocument.ReadMessage(ZintraJson.Parse(Sample), new PopupDocumentLimits())!;

        // The document writes priority as the string "40", so reading has to convert it, while
        // version stays text.
        Assert.Equal(("reward", "2", "Well swum!", 40, true), (msg.type, msg.version, msg.title, msg.priority, msg.forcePortraitMode));
        Assert.Equal(["Claim", "$closeButton"], msg.actions!.Select(a => a["label"]));
        Assert.Equal(new Dictionary<string, object?> { ["kind"] = "claim" }, msg.actions![0]["evt"]);

        var card = Assert.IsType<VboxElement>(msg.content![0]);
        Assert.Equal(("card", "Card", "center", "6"), (card.id, card.cls, card.alignment, card.padding));
        // A side that the document leaves out stays null; reading does not fill it from the value
        // of all.
        Assert.Equal(("4", "8", null), (card.margins!.all, card.margins.left, card.margins.top));
        Assert.Equal((1f, 0.5f, 0f, 1f, "2"), (card.border!.color!.r, card.border.color.g, card.border.color.b, card.border.color.a, card.border.all));
        Assert.Equal(0.8f, card.backgroundColor!.a);

        var text = Assert.IsType<TextElement>(card.children![0]);
        // An explicit alpha of 0 has to survive reading and not be mistaken for an unset member.
        Assert.Equal(("You won 50 pearls", 24, 0f), (text.text, text.fontSize, text.color!.a));
        var row = Assert.IsType<HboxElement>(card.children[1]);
        var button = Assert.IsType<ButtonElement>(row.children![0]);
        Assert.Equal(("Again", "min"), (button.label, button.width));
        // The action is kept as an untyped dictionary, so its numbers stay the long values that
        // the parser made.
        Assert.Equal(new List<object?> { 1L, 2L }, button.onClick!["extra"]);
        Assert.Equal(2.5f, Assert.IsType<FillElement>(row.children[1]).weight);
        var email = Assert.IsType<TextInputElement>(row.children[2]);
        Assert.Equal(("email", "3"), (email.contentType, email.margins!.top));

        var scroll = Assert.IsType<ScrollboxElement>(msg.content[1]);
        Assert.Equal(("200", "1"), (scroll.height, scroll.borderWidth));
        Assert.Equal(("http://localhost/pic.png", "image/png"), (Assert.IsType<ImageElement>(scroll.children![0]).url, ((ImageElement)scroll.children[0]).mimeType));
        Assert.Equal("on", Assert.IsType<CheckboxElement>(scroll.children[1]).value);

        // An unknown type, like a missing one below, falls back to the plain base element with its
        // id kept. Comparing the exact type would catch a derived element being chosen instead.
        Assert.Equal((typeof(DocElement), "unknown"), (msg.content[2].GetType(), msg.content[2].id));
        Assert.Equal((typeof(DocElement), "untyped"), (msg.content[3].GetType(), msg.content[3].id));
        var items = Assert.IsType<ItemList>(msg.content[4]);
        Assert.Equal(("causes", "Reef", "Save it"), (items.populateFrom, items.items![0].title, items.items[0].subtitle));
        Assert.Equal("http://localhost/a.png", Assert.IsType<ImageList>(msg.content[5]).imageElements![0].url);
        var input = Assert.IsType<InputElement>(msg.content[6]);
        Assert.Equal(("Your name", true), (input.description, input.secure));
        Assert.IsType<BeginScroll>(msg.content[7]);
        Assert.IsType<EndScroll>(msg.content[8]);
        // Neither fallback element counts as a failure, so reading the whole sample must log
        // nothing under this name.
        Assert.DoesNotContain(log.Lines, line => line.Contains("PopupDocument", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one limit only, which fixes the reason logged. Depth 1000 nests 2003 levels
    /// but has just 2003 containers, under 5000; 10,000 rows make 10,004 containers but nest only 5
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, "nested deeper than 64")]
    [InlineData(0, 10_000, "more than 5000 objects and arrays")]
    public void ATooDeepOrTooBigDocumentIsRefusedWithOneLogLine(int depth, int elements, string reason)
    {
        using var log = new LoggerScope();
        // A depth of 0 selects the wide document, so a case sets one of the two numbers and leaves
        // the other at 0.
        var data = depth > 0 ? Nested(depth) : Wide(elements);

        Assert.Null(PopupDocument.ReadMessage(data, new PopupDocumentLimits()));

        var line = Assert.Single(log.Lines, l => l.Contains("PopupDocument", StringComparison.Ordinal));
        Assert.EndsWith("PopupDocument: message refused: " + reason, line.TrimEnd(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(0, 500)]
    public void DocumentsWithinTheDefaultLimitsAreRead(int depth, int elements)
    {
        var data = depth > 0 ? Nested(depth) : Wide(elements);

        Assert.NotNull(PopupDocument.ReadMessage(data, new PopupDocumentLimits()));
    }

    /// <summary>
    /// Nested(10) is 2 * 10 + 3 = 23 levels deep, so it fails at 20 and passes at exactly 23: the
    /// limit itself is still allowed. Wide(10_000) needs 10,004 objects, which the default refuses
    /// and 20,000 admits.
    /// </summary>
    [Fact]
    public void TheLimitsAreSettings()
    {
        Assert.NotNull(PopupDocument.ReadMessage(Wide(10_000), new PopupDocumentLimits { MaxObjects = 20_000 }));
        Assert.Null(PopupDocument.ReadMessage(Nested(10), new PopupDocumentLimits { MaxNesting = 20 }));
        Assert.NotNull(PopupDocument.ReadMessage(Nested(10), new PopupDocumentLimits { MaxNesting = 23 }));
    }

    [Fact]
    public void ADocumentThatContainsItselfIsRefusedRatherThanWalkedForEver()
    {
        using var log = new LoggerScope();
        var children = new List<object?>();
        var box = new Dictionary<string, object?> { ["type"] = "VboxElement", ["children"] = children };
        // The box is added to its own children twice, so the number of boxes doubles with each
        // level and an unlimited walk would never end. The assertion accepts either limit as the
        // reason for the refusal.
        children.Add(box);
        children.Add(box);

        Assert.Null(PopupDocument.ReadMessage(new Dictionary<string, object?> { ["content"] = new List<object?> { box } }, new PopupDocumentLimits()));

        Assert.Single(log.Lines, l => l.Contains("PopupDocument: message refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Numeric text such as "24" converts, but "huge" cannot, and that one member makes the whole
    /// message null instead of dropping just its element. The log line names the path to it, so the
    /// offending member can be found.
    /// </summary>
    [Fact]
    public void AMemberOfTheWrongKindMakesTheDocumentUnreadableWithOneLogLine()
    {
        using var log = new LoggerScope();

        var msg = PopupDocument.ReadMessage(ZintraJson.Parse("""{"content": [{"type": "TextElement", "fontSize": "huge"}]}"""), new PopupDocumentLimits());

        Assert.Null(msg);
        var line = Assert.Single(log.Lines, l => l.Contains("PopupDocument", StringComparison.Ordinal));
        Assert.Contains("unreadable: ZintraMessage.content: TextElement.fontSize", line.TrimEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the typed msg is dropped when the limits are broken. The event itself, its kind and the
    /// raw dictionary remain usable, and dict still holds the very same message object that was
    /// passed in.
    /// </summary>
    [Fact]
    public void AResultEventKeepsItsContentButNotAMessageOverTheLimits()
    {
        using var log = new LoggerScope();
        var message = Nested(1000);
        var d = new Dictionary<string, object?> { ["kind"] = "info", ["msg"] = message };

        var evt = ZintraEvent.FromResultDictionary(d);

        Assert.Equal("info", evt.kind);
        Assert.Null(evt.msg);
        Assert.Same(message, evt.dict!["msg"]);
        // The line names the event's kind, here info, ahead of the reason, so it differs from the
        // text ReadMessage logs when called directly.
        var line = Assert.Single(log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains("result event info refused: nested deeper than 64", line.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void AResultEventWithAMessageWithinTheLimitsCarriesIt()
    {
        using var log = new LoggerScope();

        var evt = ZintraEvent.FromResultDictionary(new Dictionary<string, object?> { ["kind"] = "info", ["msg"] = Wide(500) });

        Assert.Equal(500, ((ScrollboxElement)evt.msg!.content![0]).children!.Count);
    }
}
