/*
 * Makes the creature obstacles available as resource templates. Register walks the table of names
 * and types and stores a factory for each entry; when run, the factory calls Build, which makes
 * the common frame and hands it to the method for that creature. That method adds the visible
 * part, its animation and its colliders, and for creatures that react, the sensors. The sprites
 * come from the one SeaArt given to Register, so built obstacles share them. Collider sizes follow
 * the shapes drawn in CreatureArt.
 */
using System.Numerics;
using Brinefin.Play;
using Engine.Assets;
using Engine.SceneObjects;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Content;

/// <summary>
/// Obstacles that carry a creature. Creatures that are hits are tagged by their kind ("Piranha", "Eel",
/// "BlowFish", "Lobster"); octopuses, jellyfish and urchins count as reef ("Iceberg"). Each hazard has
/// sensing areas placed so its attack meets the fish's row: the crossers (eel, piranhas) set off long
/// before their row arrives, the others just before.
/// </summary>
public static class CreatureObstacleTemplates
{
    /// <summary>
    /// The sensor heights are offsets from the obstacle, and the more negative ones are met
    /// earlier. The eel and the piranhas have to cross the channel first, so theirs lie much
    /// further ahead than the rest.
    /// </summary>
    public const float EelSensorY = -16f;
    public const float PiranhaSensorY = -18f;
    public const float UrchinSensorY = -5f;
    public const float BlowFishAttackY = -3f;
    /// <summary>
    /// Positive, unlike the attack height, so the fish calms down only after its row has gone by.
    /// </summary>
    public const float BlowFishRelaxY = 2.5f;
    public const float LobsterSensorY = -2f;

    /// <summary>Small and puffed urchin radii at scale 1.</summary>
    public const float UrchinRadius = 0.85f;
    /// <summary>
    /// At the starting scale of 0.6 this is 0.87, almost the small urchin's 0.85, so the hit area
    /// hardly jumps when one form replaces the other. Change the three values together.
    /// </summary>
    public const float PuffedUrchinRadius = 1.45f;
    public const float PuffedUrchinStartScale = 0.6f;
    /// <summary>
    /// Lies between the resting body's half-height of 0.45 and its half-width of 0.55.
    /// </summary>
    public const float BlowFishRadius = 0.5f;
    /// <summary>
    /// Just under the half-height of a drawn piranha, 0.34, so snout and tail reach beyond the
    /// circle.
    /// </summary>
    public const float PiranhaRadius = 0.33f;

    /// <summary>
    /// The name becomes the resource key and must be unique. Both urchins share one type, so for
    /// them only the name tells the side.
    /// </summary>
    public static readonly (string Name, ObstacleType Type)[] All =
    [
        ("OctopusLeft", ObstacleType.k_Octopus_Left),
        ("OctopusRight", ObstacleType.k_Octopus_Right),
        ("JellyFish", ObstacleType.k_JellyFish),
        ("UrchinLeft", ObstacleType.k_Urchin),
        ("UrchinRight", ObstacleType.k_Urchin),
        ("PiranhaLeft", ObstacleType.k_PiranhaLeft),
        ("PiranhaRight", ObstacleType.k_PiranhaRight),
        ("BlowFishLeft", ObstacleType.k_BlowFishLeft),
        ("BlowFishRight", ObstacleType.k_BlowFishRight),
        ("EelLeft", ObstacleType.k_EelLeft),
        ("EelRight", ObstacleType.k_EelRight),
        ("LobsterLeft", ObstacleType.k_LobsterLeft),
        ("LobsterRight", ObstacleType.k_LobsterRight),
    ];

    public static void Register(SeaArt art)
    {
        foreach (var (name, type) in All)
        {
            var n = name;
            var t = type;
            Resources.RegisterTemplate(ObstacleTemplates.Folder + n, () => Build(n, t, art));
        }
    }

    /// <summary>
    /// A type without a case below would come back as the bare frame, with no creature and no
    /// collider, so a new kind in the table needs a case here too. Left and right octopuses,
    /// piranhas, blowfish and eels are built alike; their side is known only from the type and name
    /// given to the frame.
    /// </summary>
    private static GameObject Build(string name, ObstacleType type, SeaArt art)
    {
        var obstacle = ObstacleFrame.New(name, type, name, art);
        switch (type)
        {
            case ObstacleType.k_Octopus_Left:
            case ObstacleType.k_Octopus_Right:
                Octopus(obstacle, art);
                break;
            case ObstacleType.k_JellyFish:
                JellyFish(obstacle, art);
                break;
            case ObstacleType.k_Urchin:
                Urchin(obstacle, art, onRight: name.EndsWith("Right", StringComparison.Ordinal));
                break;
            case ObstacleType.k_PiranhaLeft:
            case ObstacleType.k_PiranhaRight:
                Piranhas(obstacle, art);
                break;
            case ObstacleType.k_BlowFishLeft:
            case ObstacleType.k_BlowFishRight:
                BlowFish(obstacle, art);
                break;
            case ObstacleType.k_EelLeft:
            case ObstacleType.k_EelRight:
                Eel(obstacle, art);
                break;
            case ObstacleType.k_LobsterLeft:
            case ObstacleType.k_LobsterRight:
                // A lobster on the left wall reaches to the right, hence the test for the left
                // type.
                Lobster(obstacle, art, reachesRight: type == ObstacleType.k_LobsterLeft);
                break;
        }
        return obstacle.GameObject;
    }

    /// <summary>
    /// One box covers the head and a wider one the arms. Both stay inside the drawing: the arm box
    /// ends at y = -1.2, while the arm tips hang to about -1.5, so brushing a tip does not count.
    /// </summary>
    private static void Octopus(PG_Obstacle obstacle, SeaArt art)
    {
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "Iceberg", art.Octopus[0], SeaLayers.Creature);
        SeaAnimations.Loop(part.AddComponent<ClipAnimator>(), 0.45f, art.Octopus);
        ScenePieces.Box(part, new Vector2(1.7f, 1.5f), new Vector2(0f, 0.6f));
        ScenePieces.Box(part, new Vector2(2.3f, 1.0f), new Vector2(0f, -0.7f));
    }

    private static void JellyFish(PG_Obstacle obstacle, SeaArt art)
    {
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "Iceberg", art.JellyFish[0], SeaLayers.Creature);
        SeaAnimations.JellyFish(part.AddComponent<ClipAnimator>(), art.JellyFish);
        // The width of 1.45 fits the bell at its narrowest, 1.46 in the squeezed frame, so the box
        // does not stick out at the sides during the pulse.
        ScenePieces.Box(part, new Vector2(1.45f, 0.85f), new Vector2(0f, 0.6f));
        ScenePieces.Box(part, new Vector2(0.95f, 1.1f), new Vector2(0f, -0.45f));
    }

    /// <summary>The right-hand urchin is the same object mirrored by its own scale, which its placement reads.</summary>
    private static void Urchin(PG_Obstacle obstacle, SeaArt art, bool onRight)
    {
        if (onRight)
        {
            // Set on the obstacle itself and not on a part, so the small and the puffed urchin are
            // mirrored together.
            obstacle.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        var small = ObstacleFrame.Part(obstacle, "Obstacle1", "Iceberg", art.Urchin, SeaLayers.Creature);
        ScenePieces.Circle(small, UrchinRadius);
        var puffed = ObstacleFrame.Part(obstacle, "Obstacle2", "Iceberg", art.UrchinPuffed, SeaLayers.Creature);
        puffed.Transform.LocalScale = new Vector3(PuffedUrchinStartScale, PuffedUrchinStartScale, PuffedUrchinStartScale);
        ScenePieces.Circle(puffed, PuffedUrchinRadius);
        // Both forms exist from the start, but only the small one is active, so a new urchin shows
        // and collides as the small one alone.
        puffed.SetActive(false);
        ObstacleFrame.Sensor<PG_Urchin>(obstacle, UrchinSensorY);
    }

    private static void Piranhas(PG_Obstacle obstacle, SeaArt art)
    {
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "Piranha", art.Piranhas[0], SeaLayers.Creature);
        SeaAnimations.Loop(part.AddComponent<ClipAnimator>(), 0.25f, art.Piranhas);
        foreach (var offset in CreatureArt.PiranhaOffsets)
        {
            // One part carries the whole pack, so the three circles share its tag. The fish keep
            // their places in both frames, which lets the circles stay fixed.
            ScenePieces.Circle(part, PiranhaRadius, offset);
        }
        ObstacleFrame.Sensor<PG_Piranha>(obstacle, PiranhaSensorY);
    }

    private static void BlowFish(PG_Obstacle obstacle, SeaArt art)
    {
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "BlowFish", art.BlowFish, SeaLayers.Creature);
        SeaAnimations.BlowFish(part.AddComponent<ClipAnimator>(), art.BlowFish, art.BlowFishPuffed);
        ScenePieces.Circle(part, BlowFishRadius);
        ObstacleFrame.Sensor<PG_BlowFish>(obstacle, BlowFishAttackY);
        // The second sensor has the same component as the first; the tag passed here is what sets
        // the calming one apart from the attacking one.
        ObstacleFrame.Sensor<PG_BlowFish>(obstacle, BlowFishRelaxY, PG_BlowFish.BackToIdleTag);
    }

    private static void Eel(PG_Obstacle obstacle, SeaArt art)
    {
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "Eel", art.Eel[0], SeaLayers.Creature);
        SeaAnimations.Loop(part.AddComponent<ClipAnimator>(), 0.3f, art.Eel);
        // Two boxes follow the taper: a tall one from x = -2.9 to 0.1 and a flat one from 0.05 to
        // 2.95. They overlap slightly, so there is no gap in the middle.
        ScenePieces.Box(part, new Vector2(3.0f, 0.7f), new Vector2(-1.4f, 0f));
        ScenePieces.Box(part, new Vector2(2.9f, 0.35f), new Vector2(1.5f, 0f));
        ObstacleFrame.Sensor<PG_Eel>(obstacle, EelSensorY);
    }

    /// <summary>A lobster senses only its own half of the channel, where its claws reach.</summary>
    private static void Lobster(PG_Obstacle obstacle, SeaArt art, bool reachesRight)
    {
        var side = reachesRight ? 1f : -1f;
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "Lobster", art.Lobster[0], SeaLayers.Creature, mirrored: !reachesRight);
        SeaAnimations.Lobster(part.AddComponent<ClipAnimator>(), art.Lobster, side);
        ScenePieces.Box(part, new Vector2(2.1f, 0.65f), new Vector2(-0.3f, 0f));
        // Covers both claws and the space between them, so a fish cannot slip through. The offsets
        // are written for the lobster on the left wall and passed unchanged for the mirrored one.
        ScenePieces.Box(part, new Vector2(0.55f, 1.7f), new Vector2(1.05f, 0f));
        var half = ObstacleFrame.SensorWidth / 2f;
        // Centre and width together cover exactly one half. With a SensorWidth of 8, the left
        // lobster's sensor would be 4 wide, centred on x = -2, and so reach from -4 to 0; the
        // right one's would reach from 0 to 4.
        ObstacleFrame.Sensor<PG_Lobster>(obstacle, new Vector2(-side * half / 2f, LobsterSensorY), new Vector2(half, 1.5f));
    }
}
