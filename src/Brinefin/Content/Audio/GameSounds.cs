using Engine.Assets;
using Engine.Audio;

namespace Brinefin.Content.Audio;

/// <summary>
/// Every clip of the game, synthesised once per process (the samples never change, so all hosts share
/// them), by the resource path the sound manager looks it up under.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Sounds/";
    public const string GamePlayMusic = Folder + "GamePlayMusic";
    public const string MainMenuMusic = Folder + "MainMenuMusic";
    public const string Tap = Folder + "Tap";
    public const string PearlPickup = Folder + "PearlPickup";
    public const string HitRock = Folder + "HitRock";
    public const string HealthPickUp = Folder + "HealthPickUp";
    public const string Death = Folder + "Death";
    public const string Click = Folder + "Click";
    public const string ShieldOn = Folder + "Fish_Shield_on";
    public const string EelShock = Folder + "Fish_Dead_With_Electric_Spark_3";
    public const string HighScore = Folder + "Fish_Crossing_High_Score_3";
    public const string NotEnoughPearls = Folder + "NotEnoughPearls";

    private static readonly Lazy<(string Path, AudioClip Clip)[]> Clips = new(Synthesise, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<(string Path, AudioClip Clip)> All => Clips.Value;

    /// <summary>Puts every clip into the built-in resources, unless something already sits at its path.</summary>
    public static void Register()
    {
        foreach (var (path, clip) in Clips.Value)
        {
            if (!Resources.Contains(path))
            {
                Resources.Register(path, clip);
            }
        }
    }

    private static (string, AudioClip)[] Synthesise() =>
    [
        (GamePlayMusic, MusicLoops.GamePlay()),
        (MainMenuMusic, MusicLoops.MainMenu()),
        (Tap, EffectSounds.Tap()),
        (PearlPickup, EffectSounds.PearlPickup()),
        (HitRock, EffectSounds.HitRock()),
        (HealthPickUp, EffectSounds.HealthPickUp()),
        (Death, EffectSounds.Death()),
        (Click, EffectSounds.Click()),
        (ShieldOn, EffectSounds.ShieldOn()),
        (EelShock, EffectSounds.EelShock()),
        (HighScore, EffectSounds.HighScore()),
        (NotEnoughPearls, EffectSounds.NotEnoughPearls()),
    ];
}
