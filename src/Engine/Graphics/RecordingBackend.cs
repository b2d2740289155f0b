namespace Engine.Graphics;

/// <summary>One recorded draw: a quad, or a line of text.</summary>
public readonly record struct DrawRecord(QuadCommand? Quad, TextCommand? Text)
{
    public string Name => Quad?.Name ?? Text!.Value.Line;
    public ScreenRect Bounds => Quad?.Quad.Bounds ?? default;

    /// <summary>The rectangle the draw was clipped to by a mask, or null.</summary>
    public ScreenRect? Clip => Quad is { } quad ? quad.Clip : Text!.Value.Clip;
}

/// <summary>
/// The headless host's renderer: keeps the commands of the last finished frame, in drawing order, so tests
/// can ask what was drawn, where and in what colour. Lists are reused; recording allocates nothing.
/// </summary>
public sealed class RecordingBackend : IDrawBackend
{
    private List<DrawRecord> _building = new();
    private List<DrawRecord> _last = new();

    public IReadOnlyList<DrawRecord> LastFrame => _last;
    public int FramesDrawn { get; private set; }
    public Color ClearColor { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight, Color clearColor)
    {
        _building.Clear();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        ClearColor = clearColor;
    }

    public void DrawQuad(in QuadCommand quad) => _building.Add(new DrawRecord(quad, null));

    public void DrawText(in TextCommand text) => _building.Add(new DrawRecord(null, text));

    public void EndFrame()
    {
        (_last, _building) = (_building, _last);
        FramesDrawn++;
    }

    /// <summary>Lines of text of the last frame that contain <paramref name="fragment"/>.</summary>
    public List<TextCommand> TextsContaining(string fragment)
    {
        var found = new List<TextCommand>();
        foreach (var record in _last)
        {
            if (record.Text is { } text && text.Line.Contains(fragment, StringComparison.Ordinal))
            {
                found.Add(text);
            }
        }
        return found;
    }

    /// <summary>Position of the first record named <paramref name="name"/> in drawing order, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _last.Count; i++)
        {
            if (_last[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }
}
