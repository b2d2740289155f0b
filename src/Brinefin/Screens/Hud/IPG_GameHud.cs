namespace Brinefin.Screens.Hud;

/// <summary>What the game controller asks of the world-space HUD layer.</summary>
public interface IPG_GameHud
{
    void UpdateScore();
    void UpdateGems();
    void DecrementLife();
    void IncrementLife();

    /// <summary>Starts the shield timer; <paramref name="deduct"/> takes one owned shield.</summary>
    void ShieldTaken(bool deduct);
}
