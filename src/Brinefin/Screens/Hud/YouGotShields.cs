using System.Numerics;
using Brinefin.Play;
using Brinefin.State;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tweens;

namespace Brinefin.Screens.Hud;

/// <summary>
/// The gift at the end of the fourth run since installation: three shields, added and stored as the
/// screen comes up, before any tap. A tap anywhere goes straight on to the game-over screen.
/// </summary>
public sealed class YouGotShields : Component
{
    public const int Gift = 3;
    public const float DropSeconds = 0.75f;
    public const float PulseSeconds = 1f;
    public static readonly Vector3 RaysSmall = new(0.8f, 0.8f, 0.8f);

    public GameObject? backRays;
    public GameObject? bgdTint;
    public PG_GameController? gameController;

    private readonly Action<Vector2> _fingerDown;
    private TweenHandle _pulse;

    public YouGotShields()
    {
        _fingerDown = position => OnFingerDown(0, position);
    }

    protected override void OnEnable()
    {
        var state = PG_GameState.GetInstance;
        var s = state.screenOffsetScalar;
        if (bgdTint != null)
        {
            bgdTint.Transform.LocalScale = new Vector3(s, s, s);
        }
        // It drops in from above the screen.
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, state.screenHeightInWorldPoints, p.Z);
        Tween.Move(GameObject, new Vector3(0f, 0f, p.Z), DropSeconds).SetEase(Ease.EaseOutQuad);
        if (backRays != null)
        {
            backRays.Transform.LocalScale = Vector3.One;
            _pulse = Tween.Scale(backRays, RaysSmall, PulseSeconds).SetEase(Ease.Linear).SetLoop(LoopType.PingPong);
        }
        state.totalShields += Gift;
        Settings.SetInt(PG_SettingsKeys.TotalShields, state.totalShields);
        Settings.Save();
        Input.FingerDown += _fingerDown;
    }

    protected override void OnDisable()
    {
        Input.FingerDown -= _fingerDown;
        _pulse.Stop();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The finger-down event passes the finger and the position.")]
    public void OnFingerDown(int fingerIndex, Vector2 screenPosition)
    {
        gameController?.ShowGameOverMenuFromGotShields();
        GameObject.SetActive(false);
    }
}
