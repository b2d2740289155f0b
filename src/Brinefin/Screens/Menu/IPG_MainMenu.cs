namespace Brinefin.Screens.Menu;

/// <summary>What the game controller asks of the world-space main menu.</summary>
public interface IPG_MainMenu
{
    /// <summary>The menu's play handler: the first-run tutorial or a normal run.</summary>
    void PlayPressedMainMenu();

    /// <summary>Shows the text in the first-run tutorial's turns label.</summary>
    void UpdateTurnText(string text);
}
