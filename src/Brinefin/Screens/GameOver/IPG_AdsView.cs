namespace Brinefin.Screens.GameOver;

/// <summary>The carrier's own ad on the game-over screen: its video, then its image.</summary>
public interface IPG_AdsView
{
    void ShowAds();
}
