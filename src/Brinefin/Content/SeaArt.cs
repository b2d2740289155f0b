/*
 * Draws the run's sprites in one private constructor, which runs on the first use of Instance, and
 * keeps them for the life of the process. Each picture passes through an Add overload, which lists
 * it in _all under its resource path and hands it back for its property. SeaContent walks Sprites
 * to register those paths. Current goes the other way: it finds a sprite's path through a lookup
 * built on first need and asks LoadLocalGame for the repainted version.
 */
using Brinefin.Screens.Loading;
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// Every sprite of the run, drawn once per process (the images never change, so all hosts and scene loads
/// share them). <see cref="Sprites"/> lists them in catalogue order with the resource path each is
/// registered under.
/// </summary>
public sealed class SeaArt
{
    /// <summary>
    /// One thread runs the constructor while others wait for its result. If drawing throws, Lazy
    /// keeps the exception and throws it again on each later access, so there is no second try.
    /// </summary>
    private static readonly Lazy<SeaArt> Shared = new(() => new SeaArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Filled only during construction, in the order of the Add calls; that order is the catalogue
    /// order, so moving a line in the constructor changes it.
    /// </summary>
    private readonly List<(string Path, Sprite Sprite)> _all = [];

    private SeaArt()
    {
        GoldFish = Add("Sprites/Characters/GoldFish", CharacterArt.GoldFish());
        Turtle = Add("Sprites/Characters/Turtle", CharacterArt.Turtle());
        NeedleFish = Add("Sprites/Characters/NeedleFish", CharacterArt.NeedleFish());
        Dolphin = Add("Sprites/Characters/Dolphin", CharacterArt.Dolphin());
        ShieldBubble = Add("Sprites/Effects/ShieldBubble", CharacterArt.ShieldBubble());
        Star = Add("Sprites/Effects/Star", CharacterArt.Star());

        // The reefs are most of the drawing: they are drawn side by side, then listed in catalogue order.
        ReefShape[] reefs = [.. ReefArt.BlueReefs, .. ReefArt.GreenCorals, ReefArt.BlueCave, ReefArt.GreenCave];
        // Each parallel pass writes only its own slot, so the array needs no lock and the
        // finishing order does not matter. ReefArt.Draw runs on several threads at once and must
        // not rely on shared changing state.
        var drawn = new Sprite[reefs.Length];
        Parallel.For(0, reefs.Length, i => drawn[i] = ReefArt.Draw(reefs[i]));
        // Parallel.For returns only when the drawing is done. Listing happens here on one thread
        // because neither List nor Dictionary allows simultaneous writes, and because the order
        // must stay fixed. A repeated reef name would replace the entry in Reefs but leave both in
        // _all.
        for (var i = 0; i < reefs.Length; i++)
        {
            Reefs[reefs[i].Name] = Add("Sprites/Reefs/" + reefs[i].Name, drawn[i]);
        }

        Octopus = Add("Sprites/Creatures/Octopus", CreatureArt.Octopus());
        JellyFish = Add("Sprites/Creatures/JellyFish", CreatureArt.JellyFish());
        Urchin = Add("Sprites/Creatures/Urchin", CreatureArt.Urchin(false));
        UrchinPuffed = Add("Sprites/Creatures/UrchinPuffed", CreatureArt.Urchin(true));
        Piranhas = Add("Sprites/Creatures/Piranhas", CreatureArt.PiranhaPack());
        Eel = Add("Sprites/Creatures/Eel", CreatureArt.Eel());
        BlowFish = Add("Sprites/Creatures/BlowFish", CreatureArt.BlowFish(false));
        BlowFishPuffed = Add("Sprites/Creatures/BlowFishPuffed", CreatureArt.BlowFish(true));
        Lobster = Add("Sprites/Creatures/Lobster", CreatureArt.Lobster());
        SeaHorse = Add("Sprites/Creatures/SeaHorse", CreatureArt.SeaHorse());
        SchoolSilver = Add("Sprites/Creatures/SchoolFishSilver", CreatureArt.SchoolFish(false));
        SchoolTeal = Add("Sprites/Creatures/SchoolFishTeal", CreatureArt.SchoolFish(true));

        Pearl = Add("Sprites/Pickups/Pearl", PickupArt.Pearl());
        Heart = Add("Sprites/Pickups/Heart", PickupArt.Heart());
        HighScoreLine = Add("Sprites/Pickups/HighScoreLine", PickupArt.ScoreLine("BEST", SeaPalette.HighScoreLine, "HighScoreLine"));
        LastScoreLine = Add("Sprites/Pickups/LastScoreLine", PickupArt.ScoreLine("LAST", SeaPalette.LastScoreLine, "LastScoreLine"));
        Bubble = Add("Sprites/Effects/Bubble", PickupArt.Bubble());
        BloodSplash = Add("Sprites/Effects/BloodSplash", PickupArt.BloodSplash());

        StillWaterBlue = Add("Sprites/Backdrop/StillWaterBlue", BackdropArt.StillWater(false));
        StillWaterGreen = Add("Sprites/Backdrop/StillWaterGreen", BackdropArt.StillWater(true));
        // In the four side tiles the first flag selects green and the second the right side; each
        // passes its own end height, number and name.
        BlueLeftTile = Add("Sprites/Backdrop/BlueLeft", BackdropArt.SideTile(false, false, SceneryLayout.Bg1EndY, 91, "BlueLeft"));
        BlueRightTile = Add("Sprites/Backdrop/BlueRight", BackdropArt.SideTile(false, true, SceneryLayout.Bg2EndY, 92, "BlueRight"));
        GreenLeftTile = Add("Sprites/Backdrop/GreenLeft", BackdropArt.SideTile(true, false, SceneryLayout.Env2Bg1EndY, 93, "GreenLeft"));
        GreenRightTile = Add("Sprites/Backdrop/GreenRight", BackdropArt.SideTile(true, true, SceneryLayout.Env2Bg2EndY, 94, "GreenRight"));
        WallLeft = Add("Sprites/Backdrop/WallLeft", BackdropArt.Wall(false));
        WallRight = Add("Sprites/Backdrop/WallRight", BackdropArt.Wall(true));
    }

    public static SeaArt Instance => Shared.Value;

    /// <summary>
    /// Exposes the list itself, not a copy, under a read-only type.
    /// </summary>
    public IReadOnlyList<(string Path, Sprite Sprite)> Sprites => _all;

    /// <summary>The sprite as the content lookup finds it: a loaded bundle's repainted picture, else the built-in one.</summary>
    public Sprite Current(Sprite sprite) => PathsBySprite().TryGetValue(sprite, out var path) ? LoadLocalGame.Repaint(path, sprite) : sprite;

    /// <summary>
    /// Fills a local dictionary and stores it only when complete, so _paths never refers to a
    /// half-filled one. This can wait until first use because _all no longer changes after
    /// construction.
    /// </summary>
    private Dictionary<Sprite, string> PathsBySprite()
    {
        if (_paths == null)
        {
            var paths = new Dictionary<Sprite, string>();
            foreach (var (path, sprite) in _all)
            {
                // A sprite listed under several paths keeps the first; Dictionary.Add would throw
                // on the second.
                paths.TryAdd(sprite, path);
            }
            _paths = paths;
        }
        return _paths;
    }

    /// <summary>
    /// These properties cannot be reassigned after construction, but the arrays and the Reefs
    /// dictionary are shared by all users, so changing an element changes it for everyone.
    /// </summary>
    public Sprite[] GoldFish { get; }
    public Sprite[] Turtle { get; }
    public Sprite[] NeedleFish { get; }
    public Sprite[] Dolphin { get; }
    public Sprite ShieldBubble { get; }
    public Sprite Star { get; }
    /// <summary>
    /// The initializer runs before the constructor body, so the dictionary is ready for the reef
    /// loop. Names match by exact case.
    /// </summary>
    public Dictionary<string, Sprite> Reefs { get; } = new(StringComparer.Ordinal);
    public Sprite[] Octopus { get; }
    public Sprite[] JellyFish { get; }
    public Sprite Urchin { get; }
    public Sprite UrchinPuffed { get; }
    public Sprite[] Piranhas { get; }
    public Sprite[] Eel { get; }
    public Sprite BlowFish { get; }
    public Sprite BlowFishPuffed { get; }
    public Sprite[] Lobster { get; }
    public Sprite SeaHorse { get; }
    public Sprite SchoolSilver { get; }
    public Sprite SchoolTeal { get; }
    public Sprite Pearl { get; }
    public Sprite Heart { get; }
    public Sprite HighScoreLine { get; }
    public Sprite LastScoreLine { get; }
    public Sprite Bubble { get; }
    public Sprite[] BloodSplash { get; }
    public Sprite StillWaterBlue { get; }
    public Sprite StillWaterGreen { get; }
    public Sprite BlueLeftTile { get; }
    public Sprite BlueRightTile { get; }
    public Sprite GreenLeftTile { get; }
    public Sprite GreenRightTile { get; }
    public Sprite WallLeft { get; }
    public Sprite WallRight { get; }

    /// <summary>
    /// Null until PathsBySprite first runs.
    /// </summary>
    private Dictionary<Sprite, string>? _paths;

    private Sprite Add(string path, Sprite sprite)
    {
        _all.Add((path, sprite));
        return sprite;
    }

    /// <summary>
    /// A single frame keeps the plain path, while several get an index: three turtle frames become
    /// Turtle_0, Turtle_1 and Turtle_2. Going from one frame to two therefore renames the first
    /// one's path. An empty array lists nothing.
    /// </summary>
    private Sprite[] Add(string path, Sprite[] frames)
    {
        for (var i = 0; i < frames.Length; i++)
        {
            _all.Add((frames.Length == 1 ? path : $"{path}_{i}", frames[i]));
        }
        return frames;
    }
}
