using System.Text.Json.Nodes;
using Brinefin.Play;
using Brinefin.Play.Pilot;
using Brinefin.State;

namespace Brinefin.App;

/// <summary>
/// The "game" object of the stats line; with the bot playing, also what it saw across its runs, and with
/// the screen pilot, what it did around them and the screen showing at exit.
/// </summary>
public static class GameStatsJson
{
    public static JsonObject From(PG_GameStats game, PG_AutoPlayStats? bot, PG_ScreenPilotStats? pilot = null)
    {
        var json = new JsonObject
        {
            ["gameStarted"] = game.GameStarted,
            ["score"] = game.Score,
            ["highScore"] = game.HighScore,
            ["gems"] = game.Gems,
            ["lives"] = game.Lives,
            ["gameSpeed"] = Math.Round(game.GameSpeed, 3),
            ["musicEnabled"] = game.MusicEnabled,
            ["soundEnabled"] = game.SoundEnabled,
            ["scoresPosted"] = game.ScoresPosted,
            ["leaderboardsShown"] = game.LeaderboardsShown,
            ["adsShown"] = game.AdsShown,
        };
        if (bot is { } b)
        {
            json["runsEnded"] = b.RunsEnded;
            json["deaths"] = b.Deaths;
            json["obstaclesPassed"] = b.ObstaclesPassed;
            json["pearlsCollected"] = b.PearlsCollected;
            json["bestScore"] = b.BestScore;
            json["environment"] = b.Environment.ToString();
        }
        if (pilot is { } p)
        {
            json["continues"] = p.Continues;
            json["shieldsUsed"] = p.ShieldsUsed;
            json["purchases"] = p.Purchases;
            json["screen"] = p.Screen.ToString();
        }
        return json;
    }
}
