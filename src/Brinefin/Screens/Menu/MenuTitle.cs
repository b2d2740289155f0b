using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Screens.Common;
using Engine.SceneObjects;

namespace Brinefin.Screens.Menu;

/// <summary>The game's title: a wave banner with the name on it, shared by the loading screen and the main menu.</summary>
public static class MenuTitle
{
    public const string Title = "BRINEFIN";
    public const string Tagline = "a deep-sea swim";

    /// <param name="parent"></param>
    /// <param name="anchor">The point of the parent the position is measured from.</param>
    /// <param name="position"></param>
    /// <param name="scale">Canvas units per unit of the 540-wide layout (2 on a 1080-wide canvas).</param>
    public static RectTransform Build(Transform parent, Vector2 anchor, Vector2 position, float scale)
    {
        var root = CanvasParts.Rect("Title", parent, anchor, position, new Vector2(480f, 150f) * scale);
        CanvasParts.Image("Banner", root, MenuArt.Instance.Banner, CanvasParts.Centre, Vector2.Zero, new Vector2(480f, 150f) * scale);
        var size = new Vector2(460f, 90f) * scale;
        var shadow = CanvasParts.Text("Shadow", root, Title, CanvasParts.Centre, new Vector2(3f, 6f) * scale, size, 68f * scale,
            SeaPalette.Outline with { A = 0.9f });
        shadow.Wrap = false;
        var name = CanvasParts.Text("Name", root, Title, CanvasParts.Centre, new Vector2(0f, 10f) * scale, size, 68f * scale, SeaPalette.GoldLight);
        name.Wrap = false;
        CanvasParts.Text("Tagline", root, Tagline, CanvasParts.Centre, new Vector2(0f, -48f) * scale, new Vector2(400f, 30f) * scale,
            22f * scale, SeaPalette.Pearl with { A = 0.85f });
        return root;
    }
}
