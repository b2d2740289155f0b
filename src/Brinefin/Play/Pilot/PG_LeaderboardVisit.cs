using Brinefin.State;

namespace Brinefin.Play.Pilot;

/// <summary>
/// The screen pilot's look at the leaderboards: from every few game-over panels (and once from the menu,
/// for a carrier player with no name yet, so their runs get posted) it opens the selection, picks a
/// board, logs in when asked, reads the board a moment, closes it and leaves the selection. It keeps no
/// random stream of its own: which board follows from how many were seen.
/// </summary>
public sealed class PG_LeaderboardVisit
{
    /// <summary>Every this many game-over panels, one is left through the leaderboards.</summary>
    public const int EveryPanels = 4;

    /// <summary>Seconds a board is read before it is closed.</summary>
    public const float ReadingSeconds = 1.5f;

    private enum Board
    {
        None,
        Social,
        Telco,
    }

    private Board _wanted;
    private bool _opened;
    private int _panels;
    private int _visits;

    /// <summary>True while a visit is under way: the pilot answers the leaderboard screens until it ends.</summary>
    public bool UnderWay => _wanted != Board.None;

    /// <summary>At a game-over panel: whether this one is left through the leaderboards.</summary>
    public bool WantsFromGameOver()
    {
        if (++_panels % EveryPanels != 0)
        {
            return false;
        }
        Begin(_visits % 2 == 1 && HasTelcoBoard() ? Board.Telco : Board.Social);
        return true;
    }

    /// <summary>At the menu: a carrier player without a name visits the telco board first, which signs them in.</summary>
    public bool WantsFromMenu(PG_GameState state)
    {
        if (UnderWay || !(state.telcoUser && state.telcoBilling) || state.GetUserName().Length > 0 || !HasTelcoBoard())
        {
            return false;
        }
        Begin(Board.Telco);
        return true;
    }

    /// <summary>The selection's choice: the wanted board first, the back button once it was seen.</summary>
    public Engine.Ui.UiButton? Choice(PG_PilotScene scene)
    {
        var selection = scene.Selection;
        if (selection == null)
        {
            return null;
        }
        if (_opened || _wanted == Board.None)
        {
            return PG_PilotScene.Button(selection, "LayoutContainer/BackButton");
        }
        var target = _wanted == Board.Telco ? selection.TLB : selection.FLB;
        return target?.GetComponent<Engine.Ui.UiButton>();
    }

    /// <summary>The wanted board's button was pressed.</summary>
    public void Opened() => _opened = true;

    /// <summary>The selection went: the visit is over.</summary>
    public void Ended()
    {
        if (_wanted != Board.None)
        {
            _visits++;
        }
        _wanted = Board.None;
        _opened = false;
    }

    private void Begin(Board board)
    {
        _wanted = board;
        _opened = false;
    }

    private static bool HasTelcoBoard() => Engine.SettingsStore.Settings.GetString(PG_SettingsKeys.CarrierId, "").Length > 0;
}
