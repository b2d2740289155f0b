using System.Numerics;
using Brinefin.Play;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Cameras;
using Engine.Hosts;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Ui;

namespace Brinefin.Tests.Screens.Hud;

/// <summary>
/// The real game scene with its screens, on the headless host, with the sound and events managers
/// recording what they were asked. Settings given before the scene loads are read by its first start.
/// </summary>
public sealed class HudGame : IDisposable
{
    public readonly RecordingSound Sound = new();
    public readonly RecordingEvents Events = new();

    public HudGame(float fixedDelta = 1f / 60f, Action? settings = null)
    {
        Game = new GameFixture(fixedDelta: fixedDelta);
        settings?.Invoke();
        OpenScene();
    }

    /// <summary>Closes the game and launches it again on the same data folder, back in the game scene.</summary>
    public void RestartApplication()
    {
        Game.Restart();
        OpenScene();
    }

    public GameFixture Game { get; }

    /// <summary>
    /// Settings of an installation that already ran once, with the shields given, in bounce mode so the
    /// fish turns at the walls by itself (through the cached configuration document).
    /// </summary>
    public static Action Installed(int shields, bool bounce = true, int pearls = 0, int gamesPlayed = 0) => () =>
    {
        Settings.SetInt(PG_SettingsKeys.FirstRun, 1);
        Settings.SetString(PG_SettingsKeys.Character, "fish");
        Settings.SetInt(PG_SettingsKeys.TotalShields, shields);
        Settings.SetInt(PG_Constants.GEMS, pearls);
        Settings.SetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, gamesPlayed);
        if (bounce)
        {
            Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);
            Settings.SetString(PG_SettingsKeys.JsonGameData, "{\"configurations\":{\"GameData\":{\"noBounceMode\":\"0\"}}}");
        }
    };

    public HeadlessHost Host => Game.Host;

    public PG_GameState State => Game.State;

    public PG_GameController Controller => Game.Find<PG_GameController>();

    public T Find<T>() where T : Component => Game.Find<T>();

    public PG_Player? Player => Find<PG_PlayerController>().player;

    /// <summary>Starts a normal run at once, as the play button's delayed call does.</summary>
    public void StartRun()
    {
        State.showChildTutorial = false;
        Controller.CuePlayPressed();
        Host.Step();
    }

    /// <summary>A run whose obstacles stand still above the screen, so nothing ends it by itself.</summary>
    public void StartCalmRun()
    {
        StartRun();
        State.gameSpeed = 0f;
    }

    /// <summary>The fish loses its last life.</summary>
    public void Die()
    {
        Assert.NotNull(Player);
        Player!.GameOver();
        Host.Step();
    }

    /// <summary>A tap at the screen point under a world position.</summary>
    public void TapWorld(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Host.Tap(new Vector2(screen.X, screen.Y));
        Host.Step();
    }

    /// <summary>A click on a canvas button: a press and a release at its centre.</summary>
    public void Click(UiButton button)
    {
        var centre = ScreenCentreOf(button.GameObject);
        Host.Tap(centre);
        Host.Step();
    }

    /// <summary>Steps until the condition holds, for at most the given seconds of frames.</summary>
    public bool StepSeconds(float seconds, Func<bool>? until = null)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FixedDelta);
        for (var i = 0; i < frames; i++)
        {
            if (until != null && until())
            {
                return true;
            }

            Host.Step();
        }
        return until == null || until();
    }

    /// <summary>The centre of a canvas element on the screen, laid out as the canvas lays it out.</summary>
    public static Vector2 ScreenCentreOf(GameObject target)
    {
        var chain = new List<Transform>();
        Canvas? canvas = null;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                break;
            }

            chain.Add(t);
        }
        Assert.NotNull(canvas);
        var space = canvas!.RootSpace();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            space = space.Child(chain[i]);
        }

        return space.ToScreenPoint(space.Min + space.Size * 0.5f);
    }

    private void OpenScene()
    {
        // No video is ready unless a test says so, whatever the desktop's stand-in would offer.
        OutsideServices.VideoAds = new ScriptedVideoAds { Ready = false };
        PG_Sound.Source = () => Sound;
        PG_Events.Source = () => Events;
        Game.LoadScene();
        // The first frame of the scene runs the controller's scene start.
        Game.Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
