using System.Numerics;
using Brinefin.State;
using Engine.Core;
using Engine.InputEvents;
using Engine.Randomness;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Play.Pilot;

/// <summary>
/// The screen-answering half of <see cref="Autoplay"/>: everything around the runs. It presses the screens' buttons as a player
/// would, only by finger-down taps at the points where they show, and never calls the game: it agrees
/// to the privacy policy, presses play, says ready in the bounce-mode tutorial, raises a shield now and
/// then, pays for a continue when the balance allows and declines it otherwise, and leaves the game-over
/// panel by playing again, going home or shopping; now and then it opens the SDK menu from the main menu.
/// An SDK popup it answers first (<see cref="PG_PopupVisit"/>).
/// Steering the fish is <see cref="PG_AutoPlayer"/>'s.
/// It decides from its own seeded source, acts in the frame's late phase (so what it sees is what the
/// next input phase hits), looks objects up only after a scene load and allocates nothing per frame.
/// </summary>
public sealed class PG_ScreenPilot : PG_AutoplayPlayer
{
    private const string ObjectName = "ScreenPilot";

    /// <summary>Frames a tap needs to show its effect; no second tap goes out before.</summary>
    public const float MinTapGap = 0.1f;

    /// <summary>Extra time a player spends reading the shields gift before tapping it away.</summary>
    public const float GiftReadingSeconds = 1f;

    private const int SeedSalt = 0x5C2EE7;

    private enum Leaving
    {
        PlayAgain,
        Home,
        Shop,
        Leaderboards,
    }

    /// <summary>How long the menu waits at most for a carrier player's identification to settle before playing anyway.</summary>
    public const float IdentificationWaitSeconds = 120f;

    /// <summary>The pilot's first menu is looked at this long: the start-up's backend answers arrive meanwhile.</summary>
    public const float FirstMenuLookSeconds = 3f;

    private readonly PG_PilotScene _scene = new();
    private readonly RandomSource _random = new(0);
    private readonly PG_ShopVisit _shopVisit;
    private readonly PG_LeaderboardVisit _leaderboards = new();
    private readonly PG_PopupVisit _popupVisit;
    private PG_PilotHabits _habits = PG_PilotHabits.Default;
    private bool _findPending = true;
    private bool _lookedAtFirstMenu;

    private PG_PilotScreen _screen;
    private float _enteredAt;
    private float _delay;
    private bool _pressed;
    private float _pressedAt;
    private float _lastTapAt = float.NegativeInfinity;
    private int _lastTapFrame = -1;
    private Leaving _leaving;
    private bool _shoppedInScene;
    private bool _visitMenu;
    private int _panelsWithoutShopping;
    private int _gamesAtOffer;
    private float _shieldAt = float.NaN;
    private Transform? _root;
    private Vector3 _rootAt;
    private float _rootStillSince;
    private bool _wasShielded;
    private int _lastGems;

    private int _continues;
    private int _shieldsUsed;
    private int _purchases;

    public PG_ScreenPilot()
    {
        _shopVisit = new PG_ShopVisit(_random);
        _popupVisit = new PG_PopupVisit(_random);
    }

    /// <summary>Creates the pilot on an object that survives scene loads; the seed defaults to the engine's.</summary>
    public static PG_ScreenPilot Attach(PG_PilotHabits? habits = null, int? seed = null)
    {
        var pilot = AttachOnItsOwn<PG_ScreenPilot>(ObjectName);
        pilot._habits = habits ?? PG_PilotHabits.Default;
        pilot._popupVisit.Habits = pilot._habits;
        // Its own stream, so its choices do not move the game's random numbers.
        pilot._random.Reseed((seed ?? EngineRuntime.Current?.Options.Seed ?? 0) ^ SeedSalt);
        return pilot;
    }

    public PG_ScreenPilotStats Stats => new(_continues, _shieldsUsed, _purchases, _screen);

    protected override void OnSceneLoaded()
    {
        _findPending = true;
        // What showed in the last scene is gone; nothing that follows counts as leaving it.
        _screen = PG_PilotScreen.None;
        _root = null;
        _shoppedInScene = false;
    }

    protected override void LateUpdate()
    {
        if (_findPending)
        {
            _findPending = false;
            _scene.Find();
        }
        var now = Engine.Timing.Time.RealtimeSinceStartup;
        var screen = _scene.Showing();
        var state = PG_GameState.Exists ? PG_GameState.GetInstance : null;
        if (state != null)
        {
            Count(state, screen);
        }

        if (screen != _screen)
        {
            Enter(screen, state, now);
        }

        TrackRoot(now);
        if (state == null || now - _lastTapAt < MinTapGap || !PG_PilotTouch.InputIsFree || SomeoneElseTapped())
        {
            return;
        }

        if (AnswerPopup(now) || Act(screen, state, now))
        {
            _lastTapAt = now;
            _lastTapFrame = Engine.Timing.Time.FrameCount;
        }
    }

    /// <summary>An SDK popup waiting for an answer covers the screen: it is answered first.</summary>
    private bool AnswerPopup(float now) =>
        ZintraPopupManager.instance is { awaitingAnswer: true } popups && _popupVisit.Step(popups, now);

    /// <summary>
    /// A tap not of this pilot's landed in this frame; what it started (a scene load, a screen leaving)
    /// shows only from the next frame, so nothing is tapped until then.
    /// </summary>
    private bool SomeoneElseTapped() => Input.PointerDownThisFrame && _lastTapFrame != Engine.Timing.Time.FrameCount - 1;

    /// <summary>The counters follow what the game did, whoever's tap it was.</summary>
    private void Count(PG_GameState state, PG_PilotScreen screen)
    {
        if (_screen == PG_PilotScreen.Continue && screen != PG_PilotScreen.Continue && !state.gameEnded)
        {
            _continues++;
        }

        if (state.shieldTaken && !_wasShielded)
        {
            _shieldsUsed++;
        }

        _wasShielded = state.shieldTaken;
        if (screen == PG_PilotScreen.Shop && _screen == PG_PilotScreen.Shop && state.gems < _lastGems)
        {
            _purchases++;
        }

        _lastGems = state.gems;
    }

    private void Enter(PG_PilotScreen screen, PG_GameState? state, float now)
    {
        if (screen is not (PG_PilotScreen.None or PG_PilotScreen.LeaderboardSelection or PG_PilotScreen.SocialLogIn
            or PG_PilotScreen.SocialBoard or PG_PilotScreen.TelcoBoard))
        {
            _leaderboards.Ended();
        }
        _screen = screen;
        _pressed = false;
        _enteredAt = now;
        _delay = _random.Range(_habits.ReactMin, _habits.ReactMax);
        _root = null;
        switch (screen)
        {
            case PG_PilotScreen.Tutorial:
                _delay = _random.Range(_habits.PracticeMin, _habits.PracticeMax);
                break;
            case PG_PilotScreen.ShieldsReward:
                _delay += GiftReadingSeconds;
                break;
            case PG_PilotScreen.MainMenu:
                _visitMenu = _popupVisit.WantsToSignUp || _random.Value < _habits.MenuChance;
                break;
            case PG_PilotScreen.Run:
                _shieldAt = _random.Value < _habits.ShieldChance ? now + _random.Range(_habits.ShieldAfterMin, _habits.ShieldAfterMax) : float.NaN;
                break;
            case PG_PilotScreen.Continue:
                _gamesAtOffer = state?.totalGamesPlayedSinceInstall ?? 0;
                Watch(_scene.Continue?.Transform, now);
                break;
            case PG_PilotScreen.GameOver:
                _leaving = ChooseTheWayOut(state);
                Watch(_scene.GameOver?.Transform, now);
                break;
            case PG_PilotScreen.Shop:
                if (state != null)
                {
                    _shopVisit.Begin(state, now);
                }

                break;
        }
    }

    /// <summary>Now and then the shop, when something there is affordable, and never many panels in a row without it.</summary>
    private Leaving ChooseTheWayOut(PG_GameState? state)
    {
        if (_leaderboards.WantsFromGameOver())
        {
            return Leaving.Leaderboards;
        }
        var shopping = _random.Value < _habits.ShopChance || _panelsWithoutShopping + 1 >= _habits.ShopAtLeastEvery;
        if (state != null && !_shoppedInScene && shopping && PG_ShopVisit.SomethingAffordable(state))
        {
            _panelsWithoutShopping = 0;
            return Leaving.Shop;
        }
        _panelsWithoutShopping++;
        return _random.Value < _habits.HomeChance ? Leaving.Home : Leaving.PlayAgain;
    }

    private bool Act(PG_PilotScreen screen, PG_GameState state, float now) => screen switch
    {
        PG_PilotScreen.PrivacyPolicy => WhenDue(now) && PressOnce(_scene.Agree, now),
        PG_PilotScreen.MainMenu => WhenDue(now) && !StartUnderWay() && !IdentificationPending(state, now)
            && (_leaderboards.UnderWay || _leaderboards.WantsFromMenu(state)
                ? TouchOnce(_scene.MenuLeaderboardsArea, now)
                : VisitTheMenu(now) || TouchOnce(_scene.PlayArea, now)),
        PG_PilotScreen.Tutorial => _scene.ReadyArea is { ActiveInHierarchy: true } && WhenDue(now) && TouchOnce(_scene.ReadyArea, now),
        PG_PilotScreen.Run => RaiseShield(state, now),
        PG_PilotScreen.Continue => AnswerTheOffer(state, now),
        PG_PilotScreen.ShieldsReward => WhenDue(now) && CanPress(now) && Once(PG_PilotTouch.TryTapTheWorld(), now),
        PG_PilotScreen.GameOver => LeaveTheGameOver(now),
        // The video plays to its end; the image panel is left by its back button.
        PG_PilotScreen.OwnAdPanel => WhenDue(now) && PressOnce(_scene.AdsBack, now),
        PG_PilotScreen.Shop => _shopVisit.Step(_scene, _habits, now),
        PG_PilotScreen.LeaderboardSelection => WhenDue(now) && ChooseABoard(now),
        PG_PilotScreen.SocialLogIn => WhenDue(now) && PressOnce(PG_PilotScene.SocialConfirm(), now),
        PG_PilotScreen.SocialBoard => now - _enteredAt >= PG_LeaderboardVisit.ReadingSeconds
            && PressOnce(PG_PilotScene.Button(_scene.MenuBoard is { GameObject.ActiveInHierarchy: true } ? _scene.MenuBoard : _scene.GameOverBoard, "Close"), now),
        PG_PilotScreen.TelcoBoard => now - _enteredAt >= PG_LeaderboardVisit.ReadingSeconds
            && PressOnce(PG_PilotScene.Button(_scene.TelcoBoard, "Close"), now),
        _ => false,
    };

    /// <summary>A carrier configuration's player is being identified: the first run waits for it, a while.</summary>
    private bool IdentificationPending(PG_GameState state, float now)
    {
        if (!_lookedAtFirstMenu)
        {
            if (now - _enteredAt < FirstMenuLookSeconds)
            {
                return true;
            }
            _lookedAtFirstMenu = true;
        }
        // The steps wait for the backend in wall-clock time, so this waits for them to settle, not for a time.
        return PG_TelcoIdentification.IsKnownCarrier(state.carrierId) && !(state.telcoUser && state.telcoBilling)
            && (!PG_TelcoIdentification.IdentificationBegun || PG_TelcoIdentification.Identifying)
            && now - _enteredAt < IdentificationWaitSeconds;
    }

    private bool ChooseABoard(float now)
    {
        if (!PressOnce(_leaderboards.Choice(_scene), now))
        {
            return false;
        }
        _leaderboards.Opened();
        return true;
    }

    /// <summary>The SDK menu's button once per stay at the main menu, when this stay was chosen for it and the SDK is ready.</summary>
    private bool VisitTheMenu(float now)
    {
        if (!_visitMenu || ZintraPopupManager.instance is { awaitingAnswer: true } || !PG_PilotTouch.TryTouch(_scene.ZintraArea))
        {
            return false;
        }

        _visitMenu = false;
        // The menu's answer takes a moment; play waits for it as a player reading the menu would.
        _enteredAt = now;
        _delay = _random.Range(_habits.ReactMin, _habits.ReactMax) + _habits.PopupReadMax;
        return true;
    }

    /// <summary>A run on its way from the menu's play (the controller's delayed start) must not be pressed again.</summary>
    private bool StartUnderWay() => _scene.Controller is { } controller && controller.IsInvoking();

    private bool RaiseShield(PG_GameState state, float now)
    {
        if (float.IsNaN(_shieldAt) || now < _shieldAt || state.totalShields <= 0 || state.shieldTaken || state.shieldCoolDownTimerStarted
            || state.gamePaused || _scene.ShieldButton is not { ActiveInHierarchy: true } || !PG_PilotTouch.TryTouch(_scene.ShieldArea))
        {
            return false;
        }

        _shieldAt = float.NaN;
        return true;
    }

    /// <summary>
    /// Pays as soon as the pearl button can be pressed; an offer it cannot pay is declined once it has
    /// stood still a while. An offer already declined (the run was recorded) is left alone.
    /// </summary>
    private bool AnswerTheOffer(PG_GameState state, float now)
    {
        if (state.totalGamesPlayedSinceInstall != _gamesAtOffer)
        {
            return false;
        }

        if (_scene.DeclineAfterSkip is { IsActiveAndEnabled: true } afterSkip)
        {
            return Settled(now, _habits.DeclineAfter) && PressOnce(afterSkip, now);
        }

        if (_scene.Buy is { Interactable: true } buy)
        {
            return PressOnce(buy, now);
        }

        return Settled(now, _habits.DeclineAfter) && PressOnce(_scene.Decline, now);
    }

    /// <summary>Home and the shop are pressed as soon as they can be; play again after a look at the score.</summary>
    private bool LeaveTheGameOver(float now)
    {
        switch (_leaving)
        {
            case Leaving.Shop:
                if (!PressOnce(_scene.ShopButton, now))
                {
                    return false;
                }

                _shoppedInScene = true;
                return true;
            case Leaving.Home:
                return PressOnce(_scene.Home, now);
            case Leaving.Leaderboards:
                return Settled(now, _delay) && PressOnce(_scene.LeaderboardsButton, now);
            default:
                return Settled(now, _delay) && PressOnce(_scene.PlayAgain, now);
        }
    }

    private bool WhenDue(float now) => now - _enteredAt >= _delay;

    /// <summary>One press per screen; a press that changed nothing is made again after a while.</summary>
    private bool PressOnce(UiButton? button, float now) => CanPress(now) && Once(PG_PilotTouch.TryPress(button), now);

    private bool TouchOnce(GameObject? target, float now) => CanPress(now) && Once(PG_PilotTouch.TryTouch(target), now);

    private bool CanPress(float now) => !_pressed || now - _pressedAt >= _habits.RetryAfter;

    private bool Once(bool tapped, float now)
    {
        if (tapped)
        {
            _pressed = true;
            _pressedAt = now;
        }
        return tapped;
    }

    /// <summary>Follows a sliding screen, to know when it has come to rest where it shows.</summary>
    private void Watch(Transform? root, float now)
    {
        _root = root;
        _rootAt = root?.LocalPosition ?? Vector3.Zero;
        _rootStillSince = now;
    }

    private void TrackRoot(float now)
    {
        if (_root == null)
        {
            return;
        }

        var at = _root.LocalPosition;
        if (at != _rootAt)
        {
            _rootAt = at;
            _rootStillSince = now;
        }
    }

    private bool Settled(float now, float seconds) => _root != null && _rootAt == Vector3.Zero && now - _rootStillSince >= seconds;
}
