using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// A scene of the game's weight drawn with raylib's own calls: an opaque full-screen background texture,
/// alpha-blended sprites cut from one atlas texture (as the game's sprites share atlas pages), flat-colour
/// quads, and lines of text in raylib's font. Sprites drift down the screen as the channel does.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private const int AtlasSide = 1024, Cells = 4;
    private static readonly Color White = new(255, 255, 255, 255);
    private readonly SceneLoad load;
    private readonly Texture2D background, atlas;
    private readonly RenderTexture2D target;
    private readonly Font font;
    private readonly string line;
    private readonly bool drawsOnWindow;

    public BareScene(SceneLoad load)
    {
        this.load = load;
        var sky = Raylib.GenImageGradientLinear(load.ScreenWidth, load.ScreenHeight, 0, new Color(10, 40, 90, 255), new Color(20, 120, 140, 255));
        background = Raylib.LoadTextureFromImage(sky);
        Raylib.UnloadImage(sky);
        var sprites = Raylib.GenImageGradientRadial(AtlasSide, AtlasSide, 0.2f, new Color(240, 200, 120, 255), new Color(40, 160, 120, 0));
        atlas = Raylib.LoadTextureFromImage(sprites);
        Raylib.UnloadImage(sprites);
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        font = Raylib.GetFontDefault();
        var perText = load.Texts == 0 ? 0 : Math.Max(1, load.Glyphs / load.Texts);
        line = new string('8', perText);
        drawsOnWindow = load.ScreenWidth == load.WindowWidth && load.ScreenHeight == load.WindowHeight;
        if (!drawsOnWindow)
        {
            target = Raylib.LoadRenderTexture(load.ScreenWidth, load.ScreenHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>One frame, shown when it returns.</summary>
    public void Draw(int frame)
    {
        if (drawsOnWindow)
        {
            Raylib.BeginDrawing();
            DrawScreen(frame);
            Raylib.EndDrawing();
            return;
        }
        Raylib.BeginTextureMode(target);
        DrawScreen(frame);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, load.ScreenWidth, -load.ScreenHeight);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, load.WindowWidth, load.WindowHeight), Vector2.Zero, 0f, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    private void DrawScreen(int frame)
    {
        int w = load.ScreenWidth, h = load.ScreenHeight;
        // The background covers the screen opaquely: no clear, no blending.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexture(background, 0, 0, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        // Square sprites that together cover what the game's sprites cover.
        var size = load.Quads == 0 ? 0f : MathF.Sqrt((float)(load.Cover * w * h / load.Quads));
        var cell = AtlasSide / (float)Cells;
        for (var i = 0; i < load.Quads; i++)
        {
            // Kept on the screen, so that the whole of each sprite is drawn.
            var x = (i * 97) % Math.Max(1, w - (int)size);
            var y = (i * 151 + frame * 3) % Math.Max(1, h - (int)size);
            var source = new Rectangle(i % Cells * cell, i / Cells % Cells * cell, cell, cell);
            Raylib.DrawTexturePro(atlas, source, new Rectangle(x, y, size, size), Vector2.Zero, 0f, new Color(255, 255, 255, 220));
        }
        for (var i = 0; i < load.FlatQuads; i++)
        {
            Raylib.DrawRectangleRec(new Rectangle((i * 61) % w, (i * 37) % h, w / 16f, w / 16f), new Color(30, 60, 90, 160));
        }
        var fontSize = h / 30f;
        for (var i = 0; i < load.Texts; i++)
        {
            Raylib.DrawTextEx(font, line, new Vector2(16, 16 + i * fontSize * 1.2f % h), fontSize, 2f, White);
        }
    }

    public void Dispose()
    {
        if (!drawsOnWindow)
        {
            Raylib.UnloadRenderTexture(target);
        }
        Raylib.UnloadTexture(atlas);
        Raylib.UnloadTexture(background);
    }
}
