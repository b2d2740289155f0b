using Engine.Graphics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>The leaderboard screens' own pictures: the carriers' telco buttons.</summary>
public sealed class LeaderboardArt
{
    public const string MobiButton = "Button_mobi";
    public const string WaridButton = "Button_Warid";
    public const string ZongButton = "Button_Zong";

    private static readonly Lazy<LeaderboardArt> Shared = new(() => new LeaderboardArt());

    private LeaderboardArt()
    {
        var face = MenuArt.Instance.ButtonFace;
        Mobi = Named(face, MobiButton);
        Warid = Named(face, WaridButton);
        Zong = Named(face, ZongButton);
    }

    public static LeaderboardArt Instance => Shared.Value;

    public Sprite Mobi { get; }
    public Sprite Warid { get; }
    public Sprite Zong { get; }

    /// <summary>The telco button's picture for the operator: "2" and "3" have their own, any other the third.</summary>
    public Sprite CarrierButton(string carrierId) => carrierId switch
    {
        "2" => Mobi,
        "3" => Warid,
        _ => Zong,
    };

    private static Sprite Named(Sprite face, string name)
    {
        var sprite = Sprite.Create(face.Image, face.Rect, face.PixelsPerUnit, face.Pivot, face.Border);
        sprite.Name = name;
        return sprite;
    }
}
