namespace Engine.Text;

/// <summary>One laid-out line: a range of the text and its width in pixels at the layout's size.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Line breaking: hard breaks at '\n', soft breaks at spaces when a wrap width is given.</summary>
public static class TextLayout
{
    // Layout runs on whichever thread a runtime steps on; each thread keeps its own scratch lines.
    [ThreadStatic]
    private static List<TextLine>? _scratch;

    internal static List<TextLine> Scratch => _scratch ??= new();

    /// <summary>
    /// Fills <paramref name="into"/> with the lines of <paramref name="text"/>. With a positive
    /// <paramref name="wrapWidth"/> a line ends at the last space that keeps it within the width; a word
    /// longer than the width is split between characters. Spaces at a soft break belong to no line.
    /// </summary>
    public static void BreakLines(Font font, string text, float size, float wrapWidth, List<TextLine> into)
    {
        into.Clear();
        var wrap = wrapWidth > 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            if (wrap)
            {
                WrapParagraph(font, text, start, end, size, wrapWidth, into);
            }
            else
            {
                into.Add(new TextLine(start, end - start, font.MeasureWidth(text, start, end - start, size)));
            }
            start = end + 1;
        }
        if (text.Length == 0)
        {
            into.Clear();
        }
    }

    private static void WrapParagraph(Font font, string text, int start, int end, float size, float wrapWidth, List<TextLine> into)
    {
        var lineStart = start;
        while (true)
        {
            var lineEnd = FitLine(font, text, lineStart, end, size, wrapWidth, out var next);
            var length = TrimEnd(text, lineStart, lineEnd);
            into.Add(new TextLine(lineStart, length, font.MeasureWidth(text, lineStart, length, size)));
            if (next >= end)
            {
                return;
            }
            lineStart = next;
        }
    }

    /// <summary>End (exclusive) of the line starting at <paramref name="lineStart"/>; next is where the following line begins.</summary>
    private static int FitLine(Font font, string text, int lineStart, int end, float size, float wrapWidth, out int next)
    {
        var scale = font.Scale(size);
        var limit = wrapWidth / scale;
        var units = 0f;
        var previous = -1;
        var lastSpace = -1;
        for (var i = lineStart; i < end; i++)
        {
            var ch = text[i];
            var c = font.Resolve(ch);
            var step = font.Source.Advance(c) + (previous >= 0 ? font.Source.Kerning(previous, c) : 0);
            if (ch == ' ')
            {
                lastSpace = i;
            }
            else if (units + step > limit && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    next = SkipSpaces(text, lastSpace, end);
                    return lastSpace;
                }
                next = i;
                return i;
            }
            units += step;
            previous = c;
        }
        next = end;
        return end;
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ')
        {
            i++;
        }
        return i;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }
        return end - start;
    }
}
