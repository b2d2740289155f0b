namespace Brinefin.State;

/// <summary>Settings-store keys the game state reads and writes (the score keys are in <see cref="PG_Constants"/>).</summary>
public static class PG_SettingsKeys
{
    public const string FirstRun = "BrinefinFirstRun";
    public const string Character = "character";
    public const string TotalShields = "TotalShields";
    public const string TotalGamesPlayedSinceInstall = "totalGamesPlayedSinceInstall";
    public const string LivesPurchased = "LivesPurchased";
    public const string SocialUserName = "PG_SocialUserName";
    public const string NewJsonDownloaded = "NEW_JSON_DOWNLOADED";
    public const string JsonGameData = "JSON_GAME_DATA";
    public const string CarrierName = "carrierName";
    public const string CarrierId = "carrierId";
    public const string Msisdn = "msisdn";
    public const string DeviceId = "deviceId";

    /// <summary>The main menu's music and sound switches as the player left them (1 on, 0 off; absent is on).</summary>
    public const string GameMusicEnabled = "GameMusicEnabled";
    public const string GameSoundEnabled = "GameSoundEnabled";
}
