/*
 * Exercises the leaderboard selection, the social board and the telco board against local servers
 * that the tests start themselves. A test points PG_GameSettings.GameBackendAddress at its server,
 * opens a board and steps the host until the answer has reached the scene. Because answers arrive
 * from other threads, the tests wait for a visible sign, such as the row count, a hidden loading
 * panel or a log line, before they assert. Besides good answers they cover missing fields, garbled
 * text, pictures that fail or never end, and a fetch that fails.
 */
using Brinefin.Content.Ui.Menu;
using Brinefin.Screens.Leaderboards;
using Brinefin.Services;
using Brinefin.State;
using Brinefin.Tests.Screens.Menu;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Ui;
using TestSupport.Backends;
using Board = Brinefin.Screens.Leaderboards.Leaderboards;

namespace Brinefin.Tests.Screens.Leaderboards;

/// <summary>The leaderboard selection, the social board and the telco board in the game scene.</summary>
public sealed class LeaderboardScreenTests
{
    // Answers come on wall-clock time from other threads: a frame count runs out early on a busy machine.
    private static readonly TimeSpan AnswerGuard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The selection sits on its own canvas below the controller, while the two boards below are
    /// reached through the menu.
    /// </summary>
    private static PG_LeaderboardsSelection Selection(MenuGame game) =>
        game.Controller.UI_LeaderboardSelectionCanvas!.GameObject.GetComponent<PG_LeaderboardsSelection>()!;

    private static Board MenuBoard(MenuGame game) => game.Menu.leaderboardScripts!.GetComponent<Board>()!;

    private static PG_TelcoLeaderboard TelcoBoard(MenuGame game) => game.Menu.telcoLeaderboard!.GetComponent<PG_TelcoLeaderboard>()!;

    /// <summary>
    /// Without a carrier the two social choices stand 1.5 units either side of the centre and the
    /// telco button is hidden. With carrier 2, 3 or 4 they move out to 2.5 units and the telco
    /// button appears with that carrier's picture.
    /// </summary>
    [Theory]
    [InlineData("", 1.5f, false, null)]
    [InlineData("2", 2.5f, true, LeaderboardArt.MobiButton)]
    [InlineData("3", 2.5f, true, LeaderboardArt.WaridButton)]
    [InlineData("4", 2.5f, true, LeaderboardArt.ZongButton)]
    public void TheSelectionSpacesItsChoicesByTheStoredCarrier(string carrierId, float spacing, bool telco, string? picture)
    {
        using var game = new MenuGame(() => Settings.SetString(PG_SettingsKeys.CarrierId, carrierId));
        game.Menu.LeaderboardPressed();
        game.Host.Step(60);

        var selection = Selection(game);
        Assert.True(game.State.showingLeaderboardSelection);
        Assert.Equal(spacing, selection.Spacing);
        // Spacing is in world units and the anchored position in canvas pixels, hence the factor.
        // The two buttons mirror each other around 0.
        Assert.Equal(-spacing * PG_LeaderboardsSelection.PixelsPerUnit, selection.FLB!.RectTransform!.AnchoredPosition.X);
        Assert.Equal(spacing * PG_LeaderboardsSelection.PixelsPerUnit, selection.ALB!.RectTransform!.AnchoredPosition.X);
        Assert.Equal(telco, selection.TLB!.ActiveSelf);
        if (picture != null)
        {
            Assert.Equal(picture, selection.TLB.GetComponent<UiImage>()!.Sprite!.Name);
        }
    }

    [Fact]
    public void TheSocialBoardFromTheSelectionListsTheBackendsPlayersAndClosingReturnsToTheMenu()
    {
        using var backend = TestBackend.Start(o => o.DemoPlayers = 12);
        using var game = new MenuGame(() => PG_GameSettings.GameBackendAddress = backend.Address);
        game.Menu.LeaderboardPressed();
        game.Host.Step(60);

        Selection(game).OnButtonPressed(Selection(game).FLB!);
        ((LocalSocialNetwork)OutsideServices.SocialNetwork).Confirm();
        var board = MenuBoard(game);
        // The rows come first and their pictures later, so there are two waits. The backend must
        // hold enough players to fill EntryCount rows, or the first wait runs out.
        Assert.True(game.Host.StepUntil(() => board.entries.Count == Board.EntryCount, AnswerGuard));
        Assert.True(game.Host.StepUntil(() => board.entries.All(HasPicture), AnswerGuard), "every demo player has an avatar");
        Assert.False(board.loading!.ActiveSelf);
        var top = board.entries[0].GetComponent<LeaderboardEntry>()!;
        Assert.Equal(("1", "Marina Tide", "900"), (top.rank!.Text, top.username!.Text, top.score!.Text));

        board.ClosePressed();
        // Closing is animated or at least spread over frames, so the panels are checked after 90
        // of them.
        game.Host.Step(90);

        Assert.False(game.State.showingLeaderboardScreen);
        Assert.False(game.State.showingLeaderboardSelection);
        Assert.False(Selection(game).GameObject.ActiveSelf);
        Assert.True(game.CanvasMenu.GameObject.ActiveSelf);
        Assert.False(board.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondFetchRemovesTheOldRowsAndOnlyPlayersWithASocialIdHaveTheirPictureFetched()
    {
        // One player with a social id, one with an empty id list, and one with neither ids, rank
        // nor score.
        const string rows = """
            {"status": "success", "data": {"entries": [
              {"rank": 1, "userName": "Pictured", "score": 50, "externalIds": {"FB": "p-1"}},
              {"rank": 2, "userName": "Faceless", "score": 40, "externalIds": {}},
              {"userName": "Unranked"}]}}
            """;
        // One server plays both parts: paths under /graph/ get bytes that are no picture, and
        // other requests get the rows. The picture fetch therefore fails with a log line, which
        // the test can wait for.
        using var server = new LoopbackServer(r => r.Target.StartsWith("/graph/", StringComparison.Ordinal)
            ? Reply.Text(200, "image/png", "not a picture")
            : Reply.Json(rows));
        using var game = new MenuGame();
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        var board = MenuBoard(game);
        board.GameObject.SetActive(true);

        board.GetLeaderboard();
        Assert.True(game.Host.StepUntil(() => board.entries.Count == 3, AnswerGuard));
        // Copied into a list of its own, because the next fetch empties board.entries and the old
        // rows are still needed to see that they were destroyed.
        var first = board.entries.ToList();
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("Profile picture of p-1 not loaded") == 1, AnswerGuard));

        board.GetLeaderboard();
        // The list is empty as soon as the call returns, before a frame has passed; the row
        // objects themselves are checked after the next step.
        Assert.Empty(board.entries);
        game.Host.Step();
        Assert.All(first, row => Assert.True(row.IsDestroyed));
        Assert.True(game.Host.StepUntil(() => board.entries.Count == 3, AnswerGuard));
        // Extra frames give picture requests for the new rows time to go out, so that a wrong one
        // for the second or third player would show in the list below.
        game.Host.Step(30);

        var pictures = server.Received.Where(r => r.Target.StartsWith("/graph/", StringComparison.Ordinal)).Select(r => r.Target).ToList();
        // Two fetches of the board make two requests, both for p-1.
        Assert.Equal(["/graph/p-1/picture?type=square", "/graph/p-1/picture?type=square"], pictures);
        // A missing rank or score becomes an empty text and not a 0, and the row is kept.
        var unranked = board.entries[2].GetComponent<LeaderboardEntry>()!;
        Assert.Equal(("", "Unranked", ""), (unranked.rank!.Text, unranked.username!.Text, unranked.score!.Text));
        Assert.Null(board.entries[0].GetComponent<LeaderboardEntry>()!.profilePic!.Sprite);
    }

    /// <summary>
    /// A picture server that sends its head and then stalls, trickles or floods forever: the board shows its
    /// rows without the pictures, each row gives up with one log line, and no connection is left open.
    /// </summary>
    [Theory]
    [InlineData(EndlessPicture.Stalled)]
    [InlineData(EndlessPicture.Trickled)]
    [InlineData(EndlessPicture.Flooded)]
    public void APictureThatNeverEndsIsGivenUpAndTheBoardGoesOnWithoutIt(EndlessPicture picture)
    {
        const string rows = """
            {"status": "success", "data": {"entries": [
              {"rank": 1, "userName": "Stuck", "score": 50, "externalIds": {"FB": "s-1"}},
              {"rank": 2, "userName": "Stuck Too", "score": 40, "externalIds": {"FB": "s-2"}}]}}
            """;
        // Both rows carry a social id, so two endless pictures are under way at the same time.
        using var server = new LoopbackServer(r => r.Target.StartsWith("/graph/", StringComparison.Ordinal) ? EndlessPictures.Reply(picture) : Reply.Json(rows));
        using var game = new MenuGame();
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        // Half a second keeps the wait for giving up far below the 30 seconds of AnswerGuard.
        PG_PictureFetch.TimeoutSeconds = 0.5f;
        var board = MenuBoard(game);
        board.GameObject.SetActive(true);

        board.GetLeaderboard();
        Assert.True(game.Host.StepUntil(() => board.entries.Count == 2, AnswerGuard));
        // The loading panel must go once the rows are there, without waiting for the pictures.
        Assert.False(board.loading!.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("not loaded: " + EndlessPictures.Reason(picture)) == 2, AnswerGuard));
        // After both pictures have been given up, 30 more frames would bring out a repeated
        // attempt or a second log line; the counts below must still be one per row.
        game.Host.Step(30);

        Assert.Equal(1, GameFixture.LinesContaining("Profile picture of s-1 not loaded"));
        Assert.Equal(1, GameFixture.LinesContaining("Profile picture of s-2 not loaded"));
        Assert.DoesNotContain(board.entries, HasPicture);
        var top = board.entries[0].GetComponent<LeaderboardEntry>()!;
        Assert.Equal(("1", "Stuck"), (top.rank!.Text, top.username!.Text));
        // Waited for and not asserted at once, since the server may notice the closing later than
        // the game logs it.
        Assert.True(game.Host.StepUntil(() => server.OpenConnections == 0, AnswerGuard), "the picture connections are closed");
        Assert.Equal(0, Engine.Logging.Log.ExceptionsLogged);
    }

    [Fact]
    public void AFailedSocialBoardShowsItIsNotAvailable()
    {
        // No server is started and no address set in this test, so the fetch has to end in the
        // inactive panel, with the loading panel gone and no rows.
        using var game = new MenuGame();
        var board = MenuBoard(game);
        board.GameObject.SetActive(true);

        board.GetLeaderboard();
        Assert.True(game.Host.StepUntil(() => board.leaderboardInactive!.ActiveSelf, AnswerGuard));

        Assert.False(board.loading!.ActiveSelf);
        Assert.Empty(board.entries);
    }

    /// <summary>
    /// Twelve scores are cut to ten rows, three fill three, and an empty list shows the no-data
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(12, 10, false)]
    [InlineData(3, 3, false)]
    [InlineData(0, 0, true)]
    public void TheTelcoBoardFillsAtMostTenRowsAndSaysWhenThereAreNone(int scores, int shown, bool noData)
    {
        // Builds players P0, P1 and so on with scores falling from 1000. With twelve of them the
        // last row shown is therefore P9, at index shown - 1.
        var list = string.Join(",", Enumerable.Range(0, scores).Select(i => "{\"score\": " + (1000 - i) + ", \"name\": \"P" + i + "\"}"));
        using var server = new LoopbackServer(_ => Reply.Json("{\"status\": \"00\", \"scores\": [" + list + "]}"));
        using var game = new MenuGame(() => Settings.SetString(PG_SettingsKeys.CarrierId, "3"));
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        // The board asks for the stored operator's scores, whatever this session's state says.
        game.State.carrierId = "2";
        var board = TelcoBoard(game);

        // Activating the board is what starts its fetch; the test makes no separate call for it.
        board.GameObject.SetActive(true);
        Assert.True(game.State.showingTelcoLeaderboard);
        Assert.True(game.Host.StepUntil(() => !board.loading!.ActiveSelf, AnswerGuard));

        // Exactly one request, carrying the stored carrier 3 and not the 2 put into the state
        // above.
        Assert.EndsWith("&platform=Android&carrierId=3", Assert.Single(server.Received).Target);
        Assert.Equal(shown, board.rows.Count(r => r!.ActiveSelf));
        Assert.Equal(noData, board.noData!.ActiveSelf);
        if (shown > 0)
        {
            Assert.Equal(("P0", "1000"), (board.names[0]!.Text, board.scores[0]!.Text));
            Assert.Equal("P" + (shown - 1), board.names[shown - 1]!.Text);
        }

        board.BackFromLeaderboard();
        Assert.False(game.State.showingTelcoLeaderboard);
        Assert.False(board.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A list with damaged elements still gives a row for each of them: a score that is text, a
    /// name that is a number, and a bare 7. When the list is missing, the status is 02 or the
    /// answer is no JSON, there are no rows and the inactive panel shows, unlike the empty list
    /// above, which shows the no-data panel.
    /// </summary>
    [Theory]
    [InlineData("""{"status": "00", "scores": [{"score": "many", "name": "A"}, {"name": 5}, 7]}""", 3, false)]
    [InlineData("""{"status": "00"}""", 0, true)]
    [InlineData("""{"status": "02"}""", 0, true)]
    [InlineData("""<html>""", 0, true)]
    public void TheTelcoBoardTakesGarbledAnswersWithoutLosingItsFooting(string answer, int shown, bool inactive)
    {
        using var server = new LoopbackServer(_ => Reply.Json(answer));
        using var game = new MenuGame();
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        var board = TelcoBoard(game);

        board.GameObject.SetActive(true);
        Assert.True(game.Host.StepUntil(() => !board.loading!.ActiveSelf, AnswerGuard));

        Assert.Equal(shown, board.rows.Count(r => r!.ActiveSelf));
        Assert.Equal(inactive, board.leaderboardInactive!.ActiveSelf);
        // Goes through the score texts of hidden rows too: none may keep an old or made-up value.
        Assert.All(board.scores, s => Assert.Equal("", s!.Text));
    }

    /// <summary>
    /// A row starts without a sprite and keeps none if its picture fails, so this serves to wait
    /// for pictures as well as to prove their absence. It throws if the row has no
    /// LeaderboardEntry.
    /// </summary>
    private static bool HasPicture(GameObject row) => row.GetComponent<LeaderboardEntry>()!.profilePic!.Sprite != null;
}
