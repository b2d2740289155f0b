/*
 * Assembles the shop's object tree once and hands back its PG_Shop with the fields filled in.
 * Build makes the world-space part under an inactive root, Pictures fills the two picture arrays
 * from the catalogue, and CanvasPart makes the screen canvas laid over it. Both parts start
 * hidden. Tags, array indexes and the back button's position have to agree with PG_Shop, which
 * reads the tags on a tap and places the top bar again on enabling.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Feedback;
using Brinefin.Screens.Hud;
using Brinefin.State;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Screens.Shop;

/// <summary>
/// Builds the shop: the world-space carousel with its arrows, price and balance, and the canvas part
/// (title, balance strip, back arrow) that drops in over it.
/// </summary>
internal static class ShopBuilder
{
    /// <summary>
    /// Z of the root; the positions given to its children are relative to it.
    /// </summary>
    public const float Depth = -9f;
    /// <summary>
    /// Base of the drawing order: the panel uses it as is, pictures and pills add 1, and marks,
    /// arrows and padlocks add 2.
    /// </summary>
    public const int Order = 400;
    public const int CanvasOrder = 40;
    public const float CharacterScale = 2.6f;
    /// <summary>
    /// Shared by the pictures and the tap area, and its height by the arrows, so moving it moves
    /// them together.
    /// </summary>
    private static readonly Vector3 PictureAt = new(0f, 1.8f, 0f);
    private static readonly Color ForSaleTint = new(0.32f, 0.4f, 0.55f, 1f);

    public static PG_Shop Build(PG_GameController controller)
    {
        var art = MenuArt.Instance;
        var root = WorldParts.Node("Shop", null, new Vector3(0f, 0f, Depth));
        // Switched off before the component is added, so PG_Shop's OnEnable does not run while its
        // fields are still empty.
        root.SetActive(false);
        var shop = root.AddComponent<PG_Shop>();
        var t = root.Transform;

        shop.storeBG = WorldParts.Sprite("StoreBG", t, art.StorePanel, new Vector3(0f, 0.6f, 0.5f), Order).GameObject;
        shop.elementName = WorldParts.Label("ElementName", t, "", new Vector3(0f, 5.0f, -0.1f), 0.6f, SeaPalette.GoldLight, 8f);
        Pictures(shop, t);
        var tapArea = WorldParts.Node("ShopElement", t, PictureAt);
        // One area serves whichever picture is on show, so a tap acts on PG_Shop's current item
        // and not on a particular picture.
        WorldParts.TapArea(tapArea, "ShopElement", new Vector2(4.2f, 4.6f));

        // Badge and caption hang under one node, so PG_Shop shows or hides the mark with a single
        // call.
        shop.selected = WorldParts.Node("Selected", t, new Vector3(0f, -1.3f, -0.1f));
        WorldParts.Sprite("Badge", shop.selected.Transform, art.Selected, new Vector3(-1.25f, 0f, 0f), Order + 2);
        WorldParts.Label("Caption", shop.selected.Transform, "SELECTED", new Vector3(0.35f, 0f, 0f), 0.45f, SeaPalette.Moss, 3f);

        shop.pearlBlock = WorldParts.Sprite("PriceBlock", t, art.PricePill, new Vector3(0f, -2.6f, 0f), Order + 1).GameObject;
        shop.pricePearl = WorldParts.Sprite("PricePearl", t, SeaArt.Instance.Pearl, new Vector3(-0.95f, -2.6f, -0.1f), Order + 2, 1.5f).GameObject;
        shop.priceText = WorldParts.Label("PriceText", t, "", new Vector3(0.3f, -2.6f, -0.1f), 0.56f, SeaPalette.Pearl, 2.4f);
        shop.priceCue = shop.priceText.GameObject.AddComponent<PG_ShortfallCue>();
        WorldParts.Label("Hint", t, "Tap the picture to buy or choose", new Vector3(0f, -3.9f, -0.1f), 0.32f, SeaPalette.Pearl with { A = 0.8f }, 9f);

        shop.leftArrow = Arrow("LeftArrow", t, art.ArrowLeft, -3.45f);
        shop.rightArrow = Arrow("RightArrow", t, art.ArrowRight, 3.45f);
        // The carousel starts at index 0, which has nothing to its left; PG_Shop turns the arrow
        // on after the first step right.
        shop.leftArrow.SetActive(false);

        // Has a collider but no picture, as the canvas draws the arrow. X and Y are set by
        // PG_Shop's Layout on enabling, while the Z given here is kept.
        shop.backButton = WorldParts.Node("BackButton", t, new Vector3(0f, 0f, -0.2f));
        var back = shop.backButton.AddComponent<CircleCollider2D>();
        back.Radius = 0.65f;
        back.IsTrigger = true;
        shop.backButton.Tag = "BackButton";
        shop.pearls = WorldParts.Sprite("Pearls", t, SeaArt.Instance.Pearl, new Vector3(0f, 0f, -0.1f), Order + 2, 1.6f).GameObject;
        // The scale undoes the pearl's own 1.6, since 1.6 × 0.625 = 1, and the pill keeps its
        // natural size under the enlarged parent.
        WorldParts.Sprite("BalancePill", shop.pearls.Transform, art.ScorePill, new Vector3(-0.75f, 0f, 0.05f), Order + 1, 1f / 1.6f);
        var state = PG_GameState.GetInstance;
        shop.totalPearlsText = WorldParts.Label("TotalPearls", t, PG_NumberText.Of(state.gems), new Vector3(0f, 0f, -0.2f), 0.56f, SeaPalette.Pearl, 2.4f);

        var canvas = CanvasPart(controller, art);
        shop.UI_ShopCanvas = canvas;
        // Uses the same formula as PG_Shop's Layout, so the drawn arrow lies over the collider
        // that takes the tap; change both together. The world size in the state must be known
        // before Build runs. For a screen 9 wide and 16 high the point is (-3, 7.075).
        canvas.backButton!.GameObject.RectTransform!.AnchoredPosition = CanvasPointOf(canvas, new Vector3(1.5f - state.screenWidthInWorldPoints * 0.5f,
            state.screenHeightInWorldPoints * 0.5f - 0.925f, 0f));
        return shop;
    }

    /// <summary>Each element's picture and, for what is bought once, its dimmed picture for sale, in carousel order.</summary>
    private static void Pictures(PG_Shop shop, Transform t)
    {
        foreach (var item in PG_Catalogue.ShopItems)
        {
            var sprite = item.Picture();
            float scale = item.Character != null ? CharacterScale : 1f;
            var owned = Picture(item.PictureName, t, sprite, scale, forSale: false);
            // Stored by element and not by loop position, matching how PG_Shop looks pictures up.
            shop.ownedPictures[(int)item.Element] = owned;
            // The count is a child of the shield's picture, so it appears and disappears with it.
            // One field holds the label, so a second stacked item would replace it.
            if (item.Ownership == PG_Ownership.Stacked)
            {
                shop.totalShields = WorldParts.Label("TotalShields", owned.Transform, "0", new Vector3(1.2f, -1.1f, -0.2f), 0.5f, SeaPalette.Pearl, 1.5f);
            }

            if (item.HasForSalePicture)
            {
                shop.forSalePictures[(int)item.Element] = Picture(item.PictureName + "ForSale", t, sprite, scale, forSale: true);
            }
        }
    }

    /// <summary>A picture in the carousel; one for sale is dimmed and carries a padlock.</summary>
    private static GameObject Picture(string name, Transform t, Sprite sprite, float scale, bool forSale)
    {
        // The holder carries picture and padlock together, so one switch shows or hides both.
        var holder = WorldParts.Node(name, t, PictureAt);
        var picture = WorldParts.Sprite("Picture", holder.Transform, sprite, Vector3.Zero, Order + 1, scale);
        if (forSale)
        {
            picture.Color = ForSaleTint;
            WorldParts.Sprite("Lock", holder.Transform, MenuArt.Instance.Lock, new Vector3(0f, -0.2f, -0.1f), Order + 2);
        }
        // Starts hidden; PG_Shop turns on the picture of the current element when the shop opens.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// The tag doubles as the object's name and has to match a case in PG_Shop's tap handling. The
    /// circle reaches 0.7 to each side, so the right arrow's spans x from 2.75 to 4.15.
    /// </summary>
    private static GameObject Arrow(string tag, Transform t, Sprite sprite, float x)
    {
        var arrow = WorldParts.Sprite(tag, t, sprite, new Vector3(x, PictureAt.Y, -0.1f), Order + 2);
        arrow.GameObject.Tag = tag;
        var circle = arrow.GameObject.AddComponent<CircleCollider2D>();
        circle.Radius = 0.7f;
        circle.IsTrigger = true;
        return arrow.GameObject;
    }

    /// <summary>
    /// Builds the canvas part and returns it hidden, with its back arrow still at the centre; Build
    /// moves the arrow afterwards.
    /// </summary>
    private static UI_Shop CanvasPart(PG_GameController controller, MenuArt art)
    {
        var canvas = CanvasParts.Canvas("UI_ShopCanvas", CanvasOrder);
        var screen = CanvasParts.Stretch("UI_Shop", canvas.Transform);
        var ui = screen.GameObject.AddComponent<UI_Shop>();
        ui.gameController = controller;
        var title = CanvasParts.Image("Banner", screen, art.Banner, CanvasParts.Top, new Vector2(0f, -150f), new Vector2(300f, 94f));
        var name = CanvasParts.Text("Title", title.Transform, "SHOP", CanvasParts.Centre, new Vector2(0f, 4f), new Vector2(280f, 70f), 46f, SeaPalette.GoldLight);
        name.Wrap = false;

        // The strip, both icons and both numbers share the height -372, so they read as one row
        // and have to be moved together.
        CanvasParts.Image("Strip", screen, art.Card, CanvasParts.Centre, new Vector2(0f, -372f), new Vector2(400f, 78f), sliced: true);
        CanvasParts.Image("PearlIcon", screen, SeaArt.Instance.Pearl, CanvasParts.Centre, new Vector2(-150f, -372f), new Vector2(40f, 40f));
        ui.pearlText = CanvasParts.Text("PearlText", screen, "0", CanvasParts.Centre, new Vector2(-60f, -372f), new Vector2(130f, 50f), 32f,
            SeaPalette.Pearl, TextAnchor.MiddleLeft);
        CanvasParts.Image("ShieldIcon", screen, art.ShopShield, CanvasParts.Centre, new Vector2(50f, -372f), new Vector2(52f, 52f));
        ui.shieldText = CanvasParts.Text("ShieldText", screen, "0", CanvasParts.Centre, new Vector2(140f, -372f), new Vector2(120f, 50f), 32f,
            SeaPalette.Pearl, TextAnchor.MiddleLeft);

        // The arrow is the picture of the world-space back button under it, which takes the tap.
        var back = CanvasParts.Image("BackButton", screen, art.Back, CanvasParts.Centre, Vector2.Zero, new Vector2(60f, 60f));
        ui.backButton = back.GameObject.AddComponent<UiButton>();
        ui.backButton.OnClick.AddListener(ui.OnBack);
        screen.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>Where a world point falls on a canvas laid out for the reference screen.</summary>
    private static Vector2 CanvasPointOf(UI_Shop ui, Vector3 world)
    {
        var camera = Camera.Main;
        var canvas = ui.GetComponentInParent<Canvas>();
        // Without a camera or a canvas nothing can be projected, and the result falls back to the
        // canvas centre.
        if (camera == null || canvas == null)
        {
            return Vector2.Zero;
        }

        var screen = camera.WorldToScreenPoint(world);
        float k = canvas.ScaleFactor;
        // Shifts the origin from the screen's corner to its centre, then divides pixels by the
        // canvas scale. On a 1080 by 1920 screen with a scale of 2, pixel (180, 1800) becomes
        // (-180, 420). The result suits an element anchored at the centre, as the back arrow is.
        return new Vector2((screen.X - Engine.Device.Screen.Width * 0.5f) / k, (screen.Y - Engine.Device.Screen.Height * 0.5f) / k);
    }
}
