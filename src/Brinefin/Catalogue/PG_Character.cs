using Brinefin.Content;
using Brinefin.Content.Ui.Hud;
using Brinefin.Play;
using Engine.Graphics;

namespace Brinefin.Catalogue;

/// <summary>
/// A playable character: the key stored under "character", the name captions and events show, the fish
/// template it swims as, its life icons in the HUD and its pictures.
/// </summary>
public sealed record PG_Character(
    string Key,
    string DisplayName,
    string TemplateName,
    string LifePicture,
    string LifePictureBlank,
    string TutorialPicture,
    Func<SeaArt, Sprite[]> Swim)
{
    /// <summary>The template path, made once so that loading a fish builds no text.</summary>
    public string TemplatePath { get; } = PG_PlayerController.TemplateFolder + TemplateName;

    /// <summary>The resource path of the mini tutorial's picture, made once for the same reason.</summary>
    public string TutorialPath { get; } = HudArt.TutorialFolder + TutorialPicture;

    /// <summary>The still picture: the middle frame of the swim.</summary>
    public Sprite Still => Swim(SeaArt.Instance)[1];
}
