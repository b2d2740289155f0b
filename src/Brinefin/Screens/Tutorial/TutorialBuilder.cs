using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Hud;
using Brinefin.Play;
using Brinefin.Screens.Common;

namespace Brinefin.Screens.Tutorial;

/// <summary>Builds the mini tutorial: the character's picture, the hand in both poses and its caption.</summary>
internal static class TutorialBuilder
{
    public const int Order = 150;

    public static PG_Tutorial Build(PG_GameController controller)
    {
        var art = HudArt.Instance;
        var root = WorldParts.Node("Tutorial", null, new Vector3(0f, 0.2f, -4f));
        root.SetActive(false);
        var tutorial = root.AddComponent<PG_Tutorial>();
        var t = root.Transform;
        // The picture's own scale is its mirror, so its size comes from a holder.
        var holder = WorldParts.Node("PictureHolder", t, Vector3.Zero);
        holder.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        tutorial.fishSpRend = WorldParts.Sprite("Picture", holder.Transform, art.HandRest, Vector3.Zero, Order);
        tutorial.fishSpRend.Sprite = null;
        tutorial.handNormalSpRend = WorldParts.Sprite("HandRest", t, art.HandRest, new Vector3(1.5f, -0.9f, 0f), Order + 1);
        tutorial.handTapSpRend = WorldParts.Sprite("HandTap", t, art.HandTap, new Vector3(1.5f, -0.9f, 0f), Order + 1);
        tutorial.handTapSpRend.GameObject.SetActive(false);
        tutorial.tapText = WorldParts.Label("Tap", t, "TAP!", new Vector3(1.5f, 0.5f, 0f), 0.55f, SeaPalette.Pearl, 3f).GameObject;
        controller.tutorial = tutorial;
        return tutorial;
    }
}
