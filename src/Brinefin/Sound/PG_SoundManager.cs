using Brinefin.Content.Audio;
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.SceneObjects;

namespace Brinefin.Sound;

/// <summary>
/// The game's two music loops and its effects, on five players of one scene object that outlives scene
/// loads, so the music carries on through a reload. The music and effect switches of the game state
/// gate what starts; stopping always works. Each effect cuts whatever its player was playing. Clips come
/// through the asset lookup, again whenever the game's content bundles have loaded, so a bundle's sounds play.
/// </summary>
public sealed class PG_SoundManager : Component, IPG_SoundManager
{
    public const string ObjectName = "PG_SoundManager";
    public const float MusicVolume = 0.55f;
    public const float EffectVolume = 0.9f;

    private static Held Slot => EngineRuntime.Scoped<Held>();
    private static readonly Func<IPG_SoundManager> InstanceSource = GetInstance;

    public AudioSource? bgMusicPlayer;
    public AudioSource? mainMenuMusicPlayer;
    public AudioSource? sfxPlayer1;
    public AudioSource? sfxPlayer2;
    public AudioSource? sfxPlayer3;

    public AudioClip? bgMusic;
    public AudioClip? mainMenuMusic;
    public AudioClip? tapSound;
    public AudioClip? pickUpSound;
    public AudioClip? hitHurtSound;
    public AudioClip? heartPickUpSound;
    public AudioClip? deathSound;
    public AudioClip? buttonTap;
    public AudioClip? shieldOn;
    public AudioClip? eelShock;
    public AudioClip? highScore;
    public AudioClip? notEnoughPearls;

    private readonly Action<LoadLocalGame> _bundlesLoaded;

    public PG_SoundManager() => _bundlesLoaded = _ => LoadClips();

    /// <summary>
    /// The singleton; the first call creates its scene object. A new engine run (a fresh host in the same
    /// process) destroyed the old object, so the manager is made again there.
    /// </summary>
    public static PG_SoundManager GetInstance()
    {
        if (Slot.Instance == null || Slot.Instance.IsDestroyed)
        {
            var holder = new GameObject(ObjectName);
            Slot.Instance = holder.AddComponent<PG_SoundManager>();
            Slot.Instance.Initialize();
            GameObject.DontDestroyOnLoad(holder);
        }
        return Slot.Instance;
    }

    /// <summary>Makes this manager the one game code reaches through <see cref="PG_Sound"/>.</summary>
    public static void Install() => PG_Sound.Source = InstanceSource;

    public void Initialize()
    {
        bgMusicPlayer = AddPlayer(loop: true, MusicVolume);
        mainMenuMusicPlayer = AddPlayer(loop: true, MusicVolume);
        sfxPlayer1 = AddPlayer(loop: false, EffectVolume);
        sfxPlayer2 = AddPlayer(loop: false, EffectVolume);
        sfxPlayer3 = AddPlayer(loop: false, EffectVolume);

        GameSounds.Register();
        LoadClips();
        LoadLocalGame.loadLocalComplete.Add(_bundlesLoaded);
    }

    protected override void OnDestroy() => LoadLocalGame.loadLocalComplete.Remove(_bundlesLoaded);

    /// <summary>Every clip from the lookup; a music loop that plays and gets another clip starts that one.</summary>
    private void LoadClips()
    {
        bgMusic = Clip(GameSounds.GamePlayMusic);
        mainMenuMusic = Clip(GameSounds.MainMenuMusic);
        tapSound = Clip(GameSounds.Tap);
        pickUpSound = Clip(GameSounds.PearlPickup);
        hitHurtSound = Clip(GameSounds.HitRock);
        heartPickUpSound = Clip(GameSounds.HealthPickUp);
        deathSound = Clip(GameSounds.Death);
        buttonTap = Clip(GameSounds.Click);
        shieldOn = Clip(GameSounds.ShieldOn);
        eelShock = Clip(GameSounds.EelShock);
        highScore = Clip(GameSounds.HighScore);
        notEnoughPearls = Clip(GameSounds.NotEnoughPearls);

        SetMusic(bgMusicPlayer, bgMusic);
        SetMusic(mainMenuMusicPlayer, mainMenuMusic);
    }

    private static void SetMusic(AudioSource? player, AudioClip? clip)
    {
        if (player == null || ReferenceEquals(player.Clip, clip))
        {
            return;
        }
        var playing = player.IsPlaying;
        player.Clip = clip;
        if (playing && clip != null)
        {
            player.Play();
        }
    }

    private static PG_GameState State => PG_GameState.GetInstance;

    public void PlayBgMusic() => PlayMusic(bgMusicPlayer);

    public void PauseBgMusic() => bgMusicPlayer?.Pause();

    public void StopBgMusic() => bgMusicPlayer?.Stop();

    public void PlayMainMenuMusic() => PlayMusic(mainMenuMusicPlayer);

    public void PauseMainMenuMusic() => mainMenuMusicPlayer?.Pause();

    public void StopMainMenuMusic() => mainMenuMusicPlayer?.Stop();

    public void PlayTapSound() => PlayEffect(sfxPlayer1, tapSound);

    public void PlayPickUpSound() => PlayEffect(sfxPlayer2, pickUpSound);

    public void PlayHurtSound() => PlayEffect(sfxPlayer2, hitHurtSound);

    public void PlayHeartPickUpSound() => PlayEffect(sfxPlayer2, heartPickUpSound);

    public void PlayDeathSound() => PlayEffect(sfxPlayer2, deathSound);

    public void PlayClickSound() => PlayEffect(sfxPlayer2, buttonTap);

    /// <summary>On the buttons' player: it answers the tap in place of the click.</summary>
    public void PlayNotEnoughPearlsSound() => PlayEffect(sfxPlayer2, notEnoughPearls);

    public void PlayShieldOnSound() => PlayEffect(sfxPlayer3, shieldOn);

    public void PlayEelShockSound() => PlayEffect(sfxPlayer3, eelShock);

    /// <summary>Silent while the shield or shock sound plays, so a score line is never announced over them.</summary>
    public void PlayHighScore()
    {
        if (sfxPlayer3 != null && sfxPlayer3.IsPlaying)
        {
            return;
        }

        PlayEffect(sfxPlayer3, highScore);
    }

    private AudioSource AddPlayer(bool loop, float volume)
    {
        var player = AddComponent<AudioSource>();
        player.Loop = loop;
        player.Volume = volume;
        return player;
    }

    private static AudioClip? Clip(string path)
    {
        var clip = LoadLocalGame.getAssetAccordingToAvailableResource<AudioClip>(path);
        if (clip == null)
        {
            Log.Warning("PG_SoundManager: no clip at " + path + "; it stays silent");
        }

        return clip;
    }

    /// <summary>A loop that already plays carries on, so a scene start does not restart the tune.</summary>
    private static void PlayMusic(AudioSource? player)
    {
        if (player == null || !State.gameMusicEnabled || player.IsPlaying)
        {
            return;
        }

        player.Play();
    }

    private static void PlayEffect(AudioSource? player, AudioClip? clip)
    {
        if (player == null || clip == null || !State.gameSoundEnabled)
        {
            return;
        }

        player.Clip = clip;
        player.Play();
    }

    /// <summary>The manager of one engine runtime.</summary>
    private sealed class Held
    {
        public PG_SoundManager? Instance;
    }
}
