namespace Brinefin.Play.Pilot;

/// <summary>The screens the pilot tells apart, in the order a player meets them.</summary>
public enum PG_PilotScreen
{
    /// <summary>Nothing the pilot knows: a scene being built, or the moment between two screens.</summary>
    None,
    Loading,
    PrivacyPolicy,
    MainMenu,
    Tutorial,
    Run,
    Paused,
    Countdown,
    Continue,
    ShieldsReward,
    GameOver,

    /// <summary>The carrier's own ad over the game-over screen: its video, then its image panel.</summary>
    OwnAd,
    Shop,
    LeaderboardSelection,
    SocialLogIn,
    SocialBoard,
    TelcoBoard,
}
