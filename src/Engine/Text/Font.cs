using System.Diagnostics;
using System.Numerics;
using Engine.Timing;

namespace Engine.Text;

/// <summary>
/// A typeface with metrics at any pixel size (size = ascent to descent in pixels) and glyph atlases at
/// whole pixel sizes. Layout uses only these metrics, so a headless run measures text exactly as the
/// window draws it.
/// </summary>
public sealed class Font
{
    // Finding the system font runs a process and parses a file: a host may begin it on a worker.
    private static readonly Lazy<Font> SystemDefault = new(LoadDefault, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly AtlasShelf _atlases;
    private readonly Dictionary<int, int> _resolved = new();
    private readonly int _replacement;

    internal Font(string name, IGlyphSource source, bool isBuiltIn)
    {
        Name = name;
        Source = source;
        IsBuiltIn = isBuiltIn;
        _replacement = source.HasGlyph('?') ? '?' : ' ';
        _atlases = new AtlasShelf(this);
    }

    public string Name { get; }

    /// <summary>True for the font compiled into the engine, used when the system has no TrueType font.</summary>
    public bool IsBuiltIn { get; }

    internal IGlyphSource Source { get; }

    /// <summary>The system's sans-serif font, else the built-in one; found once per process.</summary>
    public static Font Default => SystemDefault.Value;

    public static Font BuiltIn { get; } = new("builtin", new BuiltInGlyphSource(), isBuiltIn: true);

    /// <summary>A font from TrueType bytes; null when the bytes are not a readable font.</summary>
    public static Font? FromBytes(string name, byte[] ttf)
    {
        var source = TrueTypeGlyphSource.TryCreate(ttf);
        return source == null ? null : new Font(name, source, isBuiltIn: false);
    }

    /// <summary>A font from a TrueType file; null when the file is missing or not a readable font.</summary>
    public static Font? FromFile(string path)
    {
        try
        {
            return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public float Scale(float size) => Source.ScaleFor(size);
    public float Ascent(float size) => Source.Ascent * Scale(size);

    /// <summary>Depth below the baseline, positive.</summary>
    public float Descent(float size) => -Source.Descent * Scale(size);

    /// <summary>Baseline to baseline.</summary>
    public float LineHeight(float size) => (Source.Ascent - Source.Descent + Source.LineGap) * Scale(size);

    public float Advance(char c, float size) => Source.Advance(Resolve(c)) * Scale(size);

    public float Kerning(char left, char right, float size) => Source.Kerning(Resolve(left), Resolve(right)) * Scale(size);

    /// <summary>Width of one line of text (no line breaks inside), kerning included.</summary>
    public float MeasureWidth(string text, int start, int length, float size)
    {
        var units = 0;
        var previous = -1;
        for (var i = start; i < start + length; i++)
        {
            var c = Resolve(text[i]);
            if (previous >= 0)
            {
                units += Source.Kerning(previous, c);
            }
            units += Source.Advance(c);
            previous = c;
        }
        return units * Scale(size);
    }

    /// <summary>Size of a text block: widest line by line count times the line height.</summary>
    public Vector2 MeasureText(string text, float size, float wrapWidth = 0f)
    {
        var lines = TextLayout.Scratch;
        TextLayout.BreakLines(this, text, size, wrapWidth, lines);
        var width = 0f;
        foreach (var line in lines)
        {
            width = Math.Max(width, line.Width);
        }
        return new Vector2(width, lines.Count * LineHeight(size));
    }

    /// <summary>Starts making the glyphs of a pixel size in the background, so its first draw finds them ready.</summary>
    public void Prepare(int pixelSize) => _atlases.Prepare(ClampSize(pixelSize));

    /// <summary>True once the glyphs of a pixel size are made; drawing at that size then uses them.</summary>
    public bool IsReady(int pixelSize) => _atlases.IsReady(ClampSize(pixelSize));

    internal bool IsWanted(int pixelSize) => _atlases.IsWanted(ClampSize(pixelSize));

    /// <summary>
    /// The atlas to draw text of a pixel size from this frame, never made on the spot: that size when
    /// ready, else the nearest ready size (its glyphs scaled), else null while the font's first atlas is made.
    /// </summary>
    public FontAtlas? AtlasForDrawing(int pixelSize) => _atlases.ForDrawing(ClampSize(pixelSize), Time.FrameCount);

    private static int ClampSize(int pixelSize) => Math.Clamp(pixelSize, 1, 512);

    /// <summary>Characters the font lacks are drawn and measured as a replacement mark.</summary>
    internal int Resolve(int codepoint)
    {
        if (codepoint < 128 && codepoint >= 32)
        {
            return codepoint;
        }
        if (!_resolved.TryGetValue(codepoint, out var resolved))
        {
            resolved = Source.HasGlyph(codepoint) ? codepoint : _replacement;
            _resolved[codepoint] = resolved;
        }
        return resolved;
    }

    private static Font LoadDefault()
    {
        foreach (var path in SystemFontCandidates())
        {
            var font = FromFile(path);
            if (font != null)
            {
                return font;
            }
        }
        return BuiltIn;
    }

    private static IEnumerable<string> SystemFontCandidates()
    {
        var matched = AskFontConfig();
        if (matched != null)
        {
            yield return matched;
        }
        const string fonts = "/usr/share/fonts";
        if (Directory.Exists(fonts))
        {
            foreach (var path in Directory.EnumerateFiles(fonts, "DejaVuSans.ttf", SearchOption.AllDirectories))
            {
                yield return path;
            }
        }
    }

    private static string? AskFontConfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans");
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
