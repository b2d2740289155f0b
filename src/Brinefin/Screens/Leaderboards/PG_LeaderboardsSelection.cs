/*
 * Prepares the leaderboard choices each time the selection is enabled and routes a touched button
 * by its tag. OnEnable picks the layout from the stored carrier id. OnButtonPressed locks the
 * buttons through lbs, then calls the game-over controller if the shared game state says a run has
 * ended, otherwise the main menu. Only the FLB choice also hands the screen to another board. The
 * showing flag in the game state follows the component's enabling and disabling.
 */
using Brinefin.Content.Ui.Menu;
using Brinefin.Screens.Common;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Menu;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Ui;

namespace Brinefin.Screens.Leaderboards;

/// <summary>
/// The leaderboard selection's controller: lays the choices out (a carrier player gets the telco board in
/// the middle and wider spacing) and hands the touched choice to the main menu or, right after a run, to
/// the game-over controller.
/// </summary>
public sealed class PG_LeaderboardsSelection : Component
{
    public const float NarrowSpacing = 1.5f;
    public const float WideSpacing = 2.5f;

    /// <summary>Canvas pixels per world unit: the 960-pixel screen shows 19.2 units of height.</summary>
    public const float PixelsPerUnit = 50f;

    /// <summary>
    /// Each use of these references is null-checked, so an unset one skips its own step without an
    /// error.
    /// </summary>
    public PG_MainMenu? mainMenuScript;
    public PG_GameOver? gameOverScript;
    public GameObject? GLB;
    public GameObject? ALB;
    public GameObject? FLB;
    public GameObject? TLB;
    public UI_LeaderboardSelection? lbs;
    public UI_Base? mainMenuBoard;
    public UI_Base? gameOverBoard;
    public string carrierId = "";
    public bool telcoUser;
    public bool telcoBilling;

    private static PG_GameState State => PG_GameState.GetInstance;

    /// <summary>The spacing the last layout used.</summary>
    public float Spacing { get; private set; } = NarrowSpacing;

    protected override void OnEnable()
    {
        State.showingLeaderboardSelection = true;
        GLB?.SetActive(false);
        ALB?.SetActive(true);
        carrierId = Settings.GetString(PG_SettingsKeys.CarrierId, "");
        if (carrierId.Length == 0)
        {
            telcoUser = telcoBilling = false;
            carrierId = "";
            TLB?.SetActive(false);
            Spacing = NarrowSpacing;
        }
        else
        {
            telcoUser = telcoBilling = true;
            if (TLB != null)
            {
                TLB.SetActive(true);
                if (TLB.GetComponent<UiImage>() is { } picture)
                {
                    picture.Sprite = LeaderboardArt.Instance.CarrierButton(carrierId);
                }
            }
            // The wider spacing leaves room for TLB between the outer buttons, which move from 75
            // to 125 pixels either side (2.5 * 50).
            Spacing = WideSpacing;
        }
        PlaceAt(FLB, -Spacing);
        PlaceAt(GLB, Spacing);
        // ALB takes the same X as GLB because OnEnable shows just one of the two; showing both
        // would put them in one column.
        PlaceAt(ALB, Spacing);
    }

    protected override void OnDisable() => State.showingLeaderboardSelection = false;

    public void OnButtonPressed(GameObject touchedObj)
    {
        Log.Info("Leaderboard button pressed: " + touchedObj.Tag);
        var state = State;
        var sound = PG_Sound.Manager;
        switch (touchedObj.Tag)
        {
            case "FLB":
                // Locked first so that a second touch cannot start another board; Show on lbs
                // unlocks the buttons again.
                lbs?.SetButtons(false);
                sound?.PlayClickSound();
                if (state.gameEnded)
                {
                    HandOver(gameOverBoard);
                    gameOverScript?.Leaderboards();
                }
                else
                {
                    HandOver(mainMenuBoard);
                    mainMenuScript?.Leaderboards();
                }
                break;
            case "GLB":
                lbs?.SetButtons(false);
                sound?.PlayClickSound();
                if (state.gameEnded)
                {
                    gameOverScript?.LeaderboardsGoogle();
                }
                else
                {
                    mainMenuScript?.LeaderboardsGoogle();
                }
                break;
            case "ALB":
                lbs?.SetButtons(false);
                sound?.PlayClickSound();
                if (state.gameEnded)
                {
                    gameOverScript?.LeaderboardsGameCenter();
                }
                else
                {
                    mainMenuScript?.LeaderboardsGameCenter();
                }
                break;
            case "TLB":
                lbs?.SetButtons(false);
                Log.Info(touchedObj.Tag + "Inside");
                sound?.PlayClickSound();
                if (state.gameEnded)
                {
                    gameOverScript?.LoadTelcoLeaderboard();
                }
                else
                {
                    mainMenuScript?.LoadTelcoLeaderboard();
                }
                break;
            case "BackButton":
                // Hide shows the caller again and slides the container out before the selection is
                // switched off.
                lbs?.Hide();
                break;
        }
    }

    /// <summary>The back key while the selection is up.</summary>
    public void BackButtonPressed()
    {
        // Switches the object off at once, without the slide or the caller's Show that the
        // BackButton choice gets through lbs.
        GameObject.SetActive(false);
        State.showingLeaderboardSelection = false;
    }

    /// <summary>
    /// ShowNext passes on the selection's own caller, so the board returns there when closed. With
    /// no board set, nothing slides and the selection stays up.
    /// </summary>
    private void HandOver(UI_Base? board)
    {
        if (board != null)
        {
            lbs?.ShowNext(board);
        }
    }

    private static void PlaceAt(GameObject? button, float worldX)
    {
        if (button?.RectTransform is { } rect)
        {
            // Only X is replaced, so the button keeps its height; -1.5 units becomes -75 pixels.
            rect.AnchoredPosition = rect.AnchoredPosition with { X = worldX * PixelsPerUnit };
        }
    }
}
