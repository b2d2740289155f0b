/*
 * Fixes which sprites cover which: a higher number lies in front, so Walls at 5 hide a Creature at
 * 1 but not a Fish at 7. The values are all different, so no two layers tie.
 */
namespace Brinefin.Content;

/// <summary>Sorting orders of the run's sprites, back to front.</summary>
public static class SeaLayers
{
    public const int StillWater = -100;
    public const int GreenStillWater = -99;
    public const int FarTiles = -90;
    public const int Scenery = -88;
    public const int NearTiles = -85;
    public const int ScoreLine = -5;
    public const int Reef = 0;
    public const int Creature = 1;
    public const int Pearl = 2;
    public const int Walls = 5;
    public const int Bubbles = 6;
    public const int Fish = 7;
    public const int Shield = 8;
    public const int Splash = 9;
    public const int Stars = 10;
}
