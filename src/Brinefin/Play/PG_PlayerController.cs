using System.Numerics;
using Brinefin.Screens.Loading;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>Owns the fish of a run: creates it from the character's template, starts it, removes it.</summary>
public sealed class PG_PlayerController : Component, IPG_PlayerController
{
    public const string TemplateFolder = "Prefabs/";

    public PG_Player? player;

    public void LoadPlayer(string templateName)
    {
        var fish = LoadLocalGame.InstantiateTemplate(TemplateFolder + templateName, Transform);
        fish.Transform.LocalPosition = new Vector3(0f, PG_Constants.PLAYER_Y, 0f);
        player = fish.GetComponent<PG_Player>();
    }

    public void StartGame() => player?.StartSwimAnimation();

    public void DestroyPlayer()
    {
        if (player != null)
        {
            GameObject.Destroy(player.GameObject);
        }
        player = null;
    }

    /// <summary>The HUD's shield button: a shield when one is owned and none is running or cooling down.</summary>
    public void ShieldButtonClicked()
    {
        var state = PG_GameState.GetInstance;
        if (state.shieldTaken || state.shieldCoolDownTimerStarted || state.totalShields <= 0 || player == null)
        {
            return;
        }
        PG_Sound.Manager?.PlayShieldOnSound();
        player.ShieldTaken();
        PG_Events.Manager?.PowerUpUsed();
    }
}
