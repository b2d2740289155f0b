/*
 * Registers one build function per catalogue character and assembles the playable fish when a
 * template is built. Build makes an inactive root, adds picture, animator, body and trigger, then
 * hands PG_Player its references, including the shield, splash and stars made by the three
 * helpers. The root is switched on only after that, while the three effects stay switched off.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Play;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.Content;

/// <summary>
/// The four fish templates "Prefabs/Player1" to "Prefabs/Player4": the character's sprite and animator, a
/// kinematic body with a round trigger a little smaller than the body, and the shield, hurt splash and
/// knock-out stars around it.
/// </summary>
public static class PlayerTemplates
{
    public const string Folder = PG_PlayerController.TemplateFolder;
    public const float ColliderRadius = 0.36f;
    public const float StarRingRadius = 0.55f;

    public static void Register(SeaArt art)
    {
        foreach (var character in PG_Catalogue.Characters)
        {
            // Looked up at every build, so a bundle loaded after start-up shows in the next run.
            Resources.RegisterTemplate(character.TemplatePath, () => Build(character.TemplateName, Array.ConvertAll(character.Swim(art), art.Current), art));
        }
    }

    private static GameObject Build(string name, Sprite[] swim, SeaArt art)
    {
        var root = ScenePieces.InactiveRoot(name, "Player");
        // The second swim frame is the resting picture, so a character must supply at least two
        // frames.
        var renderer = ScenePieces.Picture(root, swim[1], SeaLayers.Fish);
        var animator = root.AddComponent<ClipAnimator>();
        SeaAnimations.Fish(animator, swim);
        var body = root.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.GravityScale = 0f;
        // The offset moves the trigger from the sprite's origin to the centre CharacterArt gives
        // for the body.
        ScenePieces.Circle(root, ColliderRadius, CharacterArt.ColliderCentre);

        var player = root.AddComponent<PG_Player>();
        player.spRenderer = renderer;
        player.animator = animator;
        player.playerBody = body;
        player.shield = Shield(root, art);
        player.bloodSplash = Splash(root, art);
        player.stars = Stars(root, art);
        // This has to stay last: components wake with the root, and PG_Player would otherwise wake
        // before its fields are set.
        root.SetActive(true);
        return root;
    }

    private static PG_Shield Shield(GameObject fish, SeaArt art)
    {
        var o = ScenePieces.Child(fish, "Shield");
        // The child carries its own inactive flag, so activating the fish does not show the
        // shield; it must be switched on separately.
        o.SetActive(false);
        ScenePieces.Picture(o, art.ShieldBubble, SeaLayers.Shield);
        var animator = o.AddComponent<ClipAnimator>();
        SeaAnimations.Shield(animator);
        var shield = o.AddComponent<PG_Shield>();
        shield.shieldAnimator = animator;
        return shield;
    }

    private static PG_BloodSplash Splash(GameObject fish, SeaArt art)
    {
        var o = ScenePieces.Child(fish, "BloodSplash");
        o.SetActive(false);
        // The first burst frame is set as the starting picture, and the animator receives the
        // whole set.
        ScenePieces.Picture(o, art.BloodSplash[0], SeaLayers.Splash);
        var animator = o.AddComponent<ClipAnimator>();
        SeaAnimations.Splash(animator, art.BloodSplash);
        var splash = o.AddComponent<PG_BloodSplash>();
        splash.animator = animator;
        return splash;
    }

    private static GameObject Stars(GameObject fish, SeaArt art)
    {
        var ring = ScenePieces.Child(fish, "Stars");
        ring.SetActive(false);
        // The animator sits on the ring, so a change to the ring's transform carries the three
        // stars with it.
        SeaAnimations.Stars(ring.AddComponent<ClipAnimator>());
        for (var i = 0; i < 3; i++)
        {
            // Thirds of a turn give 0, 120 and 240 degrees, placing the stars at (0.55, 0),
            // (-0.275, 0.476) and (-0.275, -0.476).
            var a = i * MathF.Tau / 3f;
            var star = ScenePieces.Child(ring, "Star" + i, new Vector3(MathF.Cos(a) * StarRingRadius, MathF.Sin(a) * StarRingRadius, 0f));
            ScenePieces.Picture(star, art.Star, SeaLayers.Stars);
        }
        return ring;
    }
}
