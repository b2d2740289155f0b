/*
 * Assembles the leaderboard screens from code and connects them to whatever opens or closes them.
 * AddTo builds two social boards, one for the main menu and one for the game-over screen, then the
 * telco board, and last the selection, which needs both social boards. Each root starts switched
 * off, so nothing shows until a menu opens it. The builders only create parts and fill in the
 * components' fields; loading scores and switching screens is left to those components. The main
 * menu or the game-over screen may be missing, and its wiring is then skipped.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Scenes;
using Brinefin.Screens.Common;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Menu;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Screens.Leaderboards;

/// <summary>
/// Builds the leaderboard selection, the social leaderboard panel and the telco leaderboard into the game
/// scene, and hands them to the main menu, the game-over controller, the controller and the back key.
/// </summary>
public static class LeaderboardScreens
{
    public const int SelectionCanvasOrder = 35;
    /// <summary>
    /// One above the selection, so that a board opened from it is drawn over it. The social boards
    /// and the telco board share this order.
    /// </summary>
    public const int BoardCanvasOrder = 36;
    private static readonly Vector2 ChoiceSize = new(100f, 100f);
    private static readonly Color Ink = SeaPalette.AbyssBlue;

    public static void AddTo(RunWorld world)
    {
        var controller = world.Controller;
        // Null when the controller holds another kind of menu script; the boards and the selection
        // accept that and simply receive null.
        var menu = controller.mainMenuScript as PG_MainMenu;
        var gameOver = controller.gameOverMenu?.GetComponent<PG_GameOver>();
        var art = MenuArt.Instance;

        // The main menu also needs the root object, which it keeps as its leaderboard scripts; the
        // game-over screen works through delegates only, so its root is dropped here.
        var (menuBoard, menuBoardObject) = SocialBoard("MainMenuLeaderboard", art, menu, gameOver);
        var (gameOverBoard, _) = SocialBoard("GameOverLeaderboard", art, menu, gameOver);
        var telco = TelcoBoard(art);
        var selection = Selection(art, menu, gameOver, menuBoard, gameOverBoard);

        controller.UI_LeaderboardSelectionCanvas = selection.lbs;
        if (menu != null)
        {
            menu.leaderboardSelection = selection.GameObject;
            menu.leaderboardScripts = menuBoardObject;
            menu.telcoLeaderboard = telco.GameObject;
            // The menu gets the board's two steps as delegates, one to open the panel and one to
            // load its rows. The game-over screen gets the same pair from its own board below, so
            // a load started there fills that board and not the menu's.
            menu.UseLeaderboardPanel(menuBoard.Open, menuBoard.GetLeaderboard);
        }
        if (gameOver != null)
        {
            gameOver.leaderboardSelection = selection.GameObject;
            gameOver.telcoLeaderboard = telco.GameObject;
            gameOver.social.ShowLeaderboardLoading = gameOverBoard.Open;
            gameOver.social.LoadSocialLeaderboard = gameOverBoard.GetLeaderboard;
        }
        var back = new GameObject("LeaderboardBackKey").AddComponent<BackKeyActions>();
        back.closeTelcoLeaderboard = telco.BackFromLeaderboard;
        back.leaderboardSelectionBack = selection.BackButtonPressed;
        // The back key is not told which social board is open, so both get the call.
        back.leaveLeaderboard = () =>
        {
            menuBoard.BackFromLeaderboard();
            gameOverBoard.BackFromLeaderboard();
        };
    }

    private static PG_LeaderboardsSelection Selection(MenuArt art, PG_MainMenu? menu, PG_GameOver? gameOver, Leaderboards menuBoard,
        Leaderboards gameOverBoard)
    {
        var canvas = CanvasParts.Canvas("LeaderboardSelectionCanvas", SelectionCanvasOrder);
        var root = CanvasParts.Stretch("LeaderboardSelection", canvas.Transform).GameObject;
        // Off before its two components are added, so that they are not enabled while their fields
        // are still empty.
        root.SetActive(false);
        CanvasParts.Dim(root.Transform, 0.45f);
        // The card, title and buttons hang under this container and the dim under the root, so
        // moving or scaling the container leaves the dim over the whole screen.
        var container = CanvasParts.Rect("LayoutContainer", root.Transform, CanvasParts.Centre, Vector2.Zero, new Vector2(500f, 420f)).GameObject;
        var t = container.Transform;
        CanvasParts.Image("Card", t, art.Card, CanvasParts.Centre, Vector2.Zero, new Vector2(500f, 420f), sliced: true);
        CanvasParts.Text("Title", t, "LEADERBOARDS", CanvasParts.Centre, new Vector2(0f, 150f), new Vector2(460f, 60f), 44f, SeaPalette.GoldLight);

        var controller = root.AddComponent<PG_LeaderboardsSelection>();
        var lbs = root.AddComponent<UI_LeaderboardSelection>();
        lbs.layoutContainer = container;
        controller.lbs = lbs;
        controller.mainMenuScript = menu;
        controller.gameOverScript = gameOver;
        controller.mainMenuBoard = menuBoard;
        controller.gameOverBoard = gameOverBoard;

        // The click handler must pass the button's own object, which does not exist until Button
        // returns. The lambda captures the variable, not its value, so it sees the object assigned
        // on the next step; a click can only come after that, which is why the null-forgiving mark
        // holds.
        UiButton Choice(string tag, Sprite sprite, string caption, float x)
        {
            GameObject? self = null;
            var button = CanvasParts.Button(tag, t, sprite, CanvasParts.Centre, new Vector2(x, 10f), ChoiceSize, () => controller.OnButtonPressed(self!));
            self = button.GameObject;
            self.Tag = tag;
            CanvasParts.Text("Label", button.Transform, caption, CanvasParts.Centre, new Vector2(0f, -80f), new Vector2(130f, 40f), 22f, SeaPalette.Pearl);
            return button;
        }

        // These places overlap. GLB and ALB both sit at x 75, and TLB at 0 spans -50 to 50 while
        // FLB at -75 spans -125 to -25. Only choices that do not collide can be shown together,
        // such as FLB with GLB or TLB alone; showing more at once needs new positions.
        lbs.FLB = Choice("FLB", art.Leaderboards, "FRIENDS", -75f);
        lbs.GLB = Choice("GLB", art.Leaderboards, "SERVICES", 75f);
        lbs.ALB = Choice("ALB", art.Leaderboards, "OTHER", 75f);
        lbs.TLB = Choice("TLB", LeaderboardArt.Instance.Zong, "MOBILE", 0f);
        CanvasParts.Caption(lbs.TLB, "TOP 10", 24f, Ink);
        // The controller holds the objects of the same four buttons that lbs holds as buttons, so
        // a new choice has to be entered in both.
        controller.FLB = lbs.FLB.GameObject;
        controller.GLB = lbs.GLB.GameObject;
        controller.ALB = lbs.ALB.GameObject;
        controller.TLB = lbs.TLB.GameObject;

        // Bound late for the same reason as in Choice: the handler needs the object that Button is
        // about to make.
        GameObject? backObject = null;
        var back = CanvasParts.Button("BackButton", t, art.ButtonFace, CanvasParts.Centre, new Vector2(0f, -160f), new Vector2(220f, 64f),
            () => controller.OnButtonPressed(backObject!), sliced: true);
        backObject = back.GameObject;
        backObject.Tag = "BackButton";
        CanvasParts.Caption(back, "BACK", 30f, Ink);
        return controller;
    }

    private static (Leaderboards Board, GameObject Root) SocialBoard(string name, MenuArt art, PG_MainMenu? menu, PG_GameOver? gameOver)
    {
        var canvas = CanvasParts.Canvas(name + "Canvas", BoardCanvasOrder);
        var root = CanvasParts.Stretch(name, canvas.Transform).GameObject;
        root.SetActive(false);
        var board = root.AddComponent<Leaderboards>();
        board.mainMenu = menu;
        board.gameOver = gameOver;
        var t = root.Transform;
        CanvasParts.Dim(t, 0.55f);
        CanvasParts.Image("Card", t, art.Card, CanvasParts.Centre, new Vector2(0f, 20f), new Vector2(500f, 820f), sliced: true);
        CanvasParts.Text("Title", t, "TOP SWIMMERS", CanvasParts.Centre, new Vector2(0f, 380f), new Vector2(460f, 60f), 44f, SeaPalette.GoldLight);
        // The grid has no height, so the top anchor that Row uses falls exactly on the line at y
        // 340.
        board.leaderboardGrid = CanvasParts.Rect("Grid", t, CanvasParts.Centre, new Vector2(0f, 340f), new Vector2(460f, 0f));
        // A method rather than a template object: each call builds a fresh row under the grid it
        // is given.
        board.leaderboardEntryPrefab = Row;
        // Shares its spot with the "not available" text, which is why that one is switched off
        // below; the loading text is what a newly opened board shows until the board changes it.
        board.loading = CanvasParts.Text("Loading", t, "Loading...", CanvasParts.Centre, new Vector2(0f, 40f), new Vector2(400f, 60f), 34f,
            SeaPalette.Pearl).GameObject;
        board.leaderboardInactive = CanvasParts.Text("Inactive", t, "The leaderboard is not available now.", CanvasParts.Centre,
            new Vector2(0f, 40f), new Vector2(400f, 120f), 30f, SeaPalette.Pearl).GameObject;
        board.leaderboardInactive.SetActive(false);
        var close = CanvasParts.Button("Close", t, art.ButtonFace, CanvasParts.Centre, new Vector2(-110f, -330f), new Vector2(200f, 70f),
            board.ClosePressed, sliced: true);
        CanvasParts.Caption(close, "CLOSE", 30f, Ink);
        var share = CanvasParts.Button("Share", t, art.QuietButtonFace, CanvasParts.Centre, new Vector2(110f, -330f), new Vector2(200f, 70f),
            board.OnFacebookClicked, sliced: true);
        CanvasParts.Caption(share, "SHARE", 30f, SeaPalette.Pearl);
        return (board, root);
    }

    /// <summary>One social row: rank, picture, name and score across the grid's width.</summary>
    private static LeaderboardEntry Row(Transform grid)
    {
        // Each row comes out at offset zero, so the caller has to spread the rows down the grid.
        var rect = CanvasParts.Rect("LeaderboardEntry", grid, CanvasParts.Top, Vector2.Zero, new Vector2(460f, 56f));
        var t = rect;
        var row = rect.GameObject.AddComponent<LeaderboardEntry>();
        CanvasParts.Image("Back", t, MenuArt.Instance.BarTrack, CanvasParts.Centre, Vector2.Zero, new Vector2(460f, 56f), sliced: true);
        // The texts stay blank here because the row's Start fills them from its strings, which the
        // caller sets after this method returns.
        row.rank = CanvasParts.Text("Rank", t, "", CanvasParts.Centre, new Vector2(-200f, 0f), new Vector2(50f, 50f), 28f, SeaPalette.GoldLight);
        // Made without a sprite; the row supplies one if the player's picture arrives.
        row.profilePic = CanvasParts.Image("ProfilePic", t, null, CanvasParts.Centre, new Vector2(-145f, 0f), new Vector2(48f, 48f));
        row.username = CanvasParts.Text("UserName", t, "", CanvasParts.Centre, new Vector2(10f, 0f), new Vector2(250f, 50f), 24f, SeaPalette.Pearl,
            TextAnchor.MiddleLeft);
        // Keeps a long name on one line, since the row is only 56 high. The name box ends at 10 +
        // 125 = 135, just where the score box begins.
        row.username.Wrap = false;
        row.score = CanvasParts.Text("Score", t, "", CanvasParts.Centre, new Vector2(185f, 0f), new Vector2(100f, 50f), 28f, SeaPalette.GoldLight);
        return row;
    }

    /// <summary>
    /// Unlike the social board, which makes rows on demand, this one builds a fixed set up front
    /// and hands the board their labels to fill in.
    /// </summary>
    private static PG_TelcoLeaderboard TelcoBoard(MenuArt art)
    {
        var canvas = CanvasParts.Canvas("TelcoLeaderboardCanvas", BoardCanvasOrder);
        var root = CanvasParts.Stretch("TelcoLeaderboard", canvas.Transform).GameObject;
        root.SetActive(false);
        var board = root.AddComponent<PG_TelcoLeaderboard>();
        var t = root.Transform;
        CanvasParts.Dim(t, 0.55f);
        CanvasParts.Image("Card", t, art.Card, CanvasParts.Centre, new Vector2(0f, 20f), new Vector2(500f, 820f), sliced: true);
        CanvasParts.Text("Title", t, "MOBILE TOP 10", CanvasParts.Centre, new Vector2(0f, 380f), new Vector2(460f, 60f), 44f, SeaPalette.GoldLight);
        // One colour for each of the first three ranks; the rows after them fall back to the plain
        // rock colour.
        Color[] medals = [SeaPalette.Gold, SeaPalette.Barnacle, SeaPalette.Orange];
        for (var i = 0; i < PG_TelcoLeaderboard.Slots; i++)
        {
            // Rows are 62 apart and 56 high, which leaves a gap of 6. Index 0 sits at 310 and
            // index 3 at 310 - 186 = 124. Index 9 would sit at -248 and end at -276, still above
            // the close button's top edge at -295; an eleventh row would run into it.
            var row = CanvasParts.Rect("Rank" + (i + 1), t, CanvasParts.Centre, new Vector2(0f, 310f - 62f * i), new Vector2(460f, 56f));
            var rt = row;
            CanvasParts.Image("Back", rt, art.BarTrack, CanvasParts.Centre, Vector2.Zero, new Vector2(460f, 56f), sliced: true);
            CanvasParts.Text("Rank", rt, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), CanvasParts.Centre,
                new Vector2(-195f, 0f), new Vector2(50f, 50f), 30f, i < medals.Length ? medals[i] : SeaPalette.RockLight);
            // The board owns these arrays, and index i must mean the same row in names, scores and
            // rows. They need at least Slots places before this loop runs.
            board.names[i] = CanvasParts.Text("Name", rt, "", CanvasParts.Centre, new Vector2(-20f, 0f), new Vector2(260f, 50f), 24f,
                SeaPalette.Pearl, TextAnchor.MiddleLeft);
            board.names[i]!.Wrap = false;
            board.scores[i] = CanvasParts.Text("Score", rt, "", CanvasParts.Centre, new Vector2(180f, 0f), new Vector2(110f, 50f), 28f,
                SeaPalette.GoldLight);
            board.rows[i] = row.GameObject;
        }
        // The three messages are built at one spot, so only one of them is readable at a time; the
        // board gets each as an object it can switch by itself.
        board.loading = CanvasParts.Text("Loading", t, "Loading...", CanvasParts.Centre, new Vector2(0f, 40f), new Vector2(400f, 60f), 34f,
            SeaPalette.Pearl).GameObject;
        board.noData = CanvasParts.Text("NoData", t, "No scores yet. Be the first!", CanvasParts.Centre, new Vector2(0f, 40f),
            new Vector2(400f, 120f), 30f, SeaPalette.Pearl).GameObject;
        board.leaderboardInactive = CanvasParts.Text("Inactive", t, "The leaderboard is not available now.", CanvasParts.Centre,
            new Vector2(0f, 40f), new Vector2(400f, 120f), 30f, SeaPalette.Pearl).GameObject;
        var close = CanvasParts.Button("Close", t, art.ButtonFace, CanvasParts.Centre, new Vector2(0f, -330f), new Vector2(220f, 70f),
            board.CloseLeaderboard, sliced: true);
        CanvasParts.Caption(close, "CLOSE", 30f, Ink);
        return board;
    }
}
