/*
 * Plays nothing and appends the name of the called method to one list, so a test can check which
 * sounds were asked for and in what order. No playing state is kept, so a stop without an earlier
 * play is recorded like any other call.
 */
using Brinefin.Sound;

namespace TestSupport.Game;

/// <summary>A sound manager that lists what it was asked to play, pause or stop.</summary>
public sealed class RecordingSound : IPG_SoundManager
{
    /// <summary>
    /// Repeated calls add repeated entries, so counting a name gives the number of requests for it.
    /// </summary>
    public readonly List<string> Calls = new();

    public void PlayBgMusic() => Calls.Add(nameof(PlayBgMusic));
    public void PauseBgMusic() => Calls.Add(nameof(PauseBgMusic));
    public void StopBgMusic() => Calls.Add(nameof(StopBgMusic));
    public void PlayMainMenuMusic() => Calls.Add(nameof(PlayMainMenuMusic));
    public void PauseMainMenuMusic() => Calls.Add(nameof(PauseMainMenuMusic));
    public void StopMainMenuMusic() => Calls.Add(nameof(StopMainMenuMusic));
    public void PlayTapSound() => Calls.Add(nameof(PlayTapSound));
    public void PlayPickUpSound() => Calls.Add(nameof(PlayPickUpSound));
    public void PlayHurtSound() => Calls.Add(nameof(PlayHurtSound));
    public void PlayHeartPickUpSound() => Calls.Add(nameof(PlayHeartPickUpSound));
    public void PlayDeathSound() => Calls.Add(nameof(PlayDeathSound));
    public void PlayClickSound() => Calls.Add(nameof(PlayClickSound));
    public void PlayShieldOnSound() => Calls.Add(nameof(PlayShieldOnSound));
    public void PlayEelShockSound() => Calls.Add(nameof(PlayEelShockSound));
    public void PlayHighScore() => Calls.Add(nameof(PlayHighScore));
    public void PlayNotEnoughPearlsSound() => Calls.Add(nameof(PlayNotEnoughPearlsSound));
}
