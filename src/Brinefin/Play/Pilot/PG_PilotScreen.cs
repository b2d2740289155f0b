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

    /// <summary>The carrier's own ad over the game-over screen: its video, watched to its end.</summary>
    OwnAd,

    /// <summary>The own ad's image panel after its video, read before it is left by its back button.</summary>
    OwnAdPanel,
    Shop,
    LeaderboardSelection,
    SocialLogIn,
    SocialBoard,
    TelcoBoard,
}
