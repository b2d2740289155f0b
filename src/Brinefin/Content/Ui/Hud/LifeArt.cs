using Engine.Graphics;

namespace Brinefin.Content.Ui.Hud;

/// <summary>The life icons: a full and an empty one in each character's colour.</summary>
public static class LifeArt
{
    public static Dictionary<string, Sprite> All() => new(StringComparer.Ordinal)
    {
        ["Heart_Health"] = Icon("Heart_Health", SeaPalette.Heart),
        ["Heart_Health_Gray"] = Icon("Heart_Health_Gray", null),
        ["Turtle_Life"] = Icon("Turtle_Life", SeaPalette.Shell),
        ["Turtle_Life_Blank"] = Icon("Turtle_Life_Blank", null),
        ["Yellow_Fish"] = Icon("Yellow_Fish", SeaPalette.Needle),
        ["Yellow_Fish_Blank"] = Icon("Yellow_Fish_Blank", null),
        ["Voilet_Fish"] = Icon("Voilet_Fish", SeaPalette.Dolphin),
        ["Voilet_Fish_Blank"] = Icon("Voilet_Fish_Blank", null),
    };

    /// <summary>A heart in the colour, or an empty grey outline of one when there is no colour.</summary>
    private static Sprite Icon(string name, Color? color)
    {
        var c = new ArtCanvas(0.6f, 0.6f, 128f);
        var heart = Sdfs.Heart(0f, 0.01f, 0.24f);
        if (color is { } full)
        {
            c.Blob(heart, full, SeaPalette.Outline, 0.035f, 0.07f);
            c.Fill(Sdfs.Ellipse(-0.1f, 0.11f, 0.05f, 0.035f), Color.White.WithAlpha(0.7f));
        }
        else
        {
            c.Fill((x, y) => heart(x, y) - 0.035f, SeaPalette.Outline);
            c.Fill(heart, SeaPalette.RockDark.WithAlpha(0.8f));
        }
        return c.ToSprite(name);
    }
}
