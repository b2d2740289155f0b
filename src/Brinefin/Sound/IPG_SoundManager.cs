using Engine.Core;

namespace Brinefin.Sound;

/// <summary>The game's two music loops and its sound effects.</summary>
public interface IPG_SoundManager
{
    void PlayBgMusic();
    void PauseBgMusic();
    void StopBgMusic();
    void PlayMainMenuMusic();
    void PauseMainMenuMusic();
    void StopMainMenuMusic();
    void PlayTapSound();
    void PlayPickUpSound();
    void PlayHurtSound();
    void PlayHeartPickUpSound();
    void PlayDeathSound();
    void PlayClickSound();
    void PlayShieldOnSound();
    void PlayEelShockSound();
    void PlayHighScore();

    /// <summary>A tap that cannot buy for want of pearls.</summary>
    void PlayNotEnoughPearlsSound();
}

/// <summary>
/// Where game code reaches the sound manager; the source is the manager's lazily creating instance
/// accessor, installed by the host. Until then nothing is played.
/// </summary>
public static class PG_Sound
{
    public static Func<IPG_SoundManager>? Source
    {
        get => EngineRuntime.Scoped<Installed>().Source;
        set => EngineRuntime.Scoped<Installed>().Source = value;
    }

    public static IPG_SoundManager? Manager => Source?.Invoke();

    /// <summary>The source one engine runtime installed.</summary>
    private sealed class Installed
    {
        public Func<IPG_SoundManager>? Source;
    }
}
