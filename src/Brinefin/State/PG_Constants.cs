/*
 * Holds fixed play values, plus the settings keys through which PG_GameState carries scores and
 * gems between runs.
 */
using System.Numerics;

namespace Brinefin.State;

/// <summary>Fixed numbers of game play and the settings keys of the scores.</summary>
public static class PG_Constants
{
    public static readonly Vector3 FIRST_OBSTACLE_POS = new(0f, 35f, 0f);
    public static readonly Vector3 FIRST_OBSTACLE_POS_WO_TUTORIAL = new(0f, 35f, 0f);
    public const int MAX_OBSTACLES = 6;
    public const float PLAYER_Y = -3f;
    /// <summary>
    /// StartGame applies this speed at once only with noBounce off; otherwise gameSpeed starts at
    /// 0.
    /// </summary>
    public const float NORMAL_VELOCITY = 6f;
    public const float HARD_VELOCITY = 8f;
    public const float SHIELD_TIME = 11f;
    /// <summary>
    /// Changing this text orphans the stored high score: Reset would then read 0.
    /// </summary>
    public const string HIGH_SCORE = "Pelagon_HighScore";
    public const string LAST_SCORE = "Pelagon_LastScore";
    public const string GEMS = "Pelagon_Gems";
}
