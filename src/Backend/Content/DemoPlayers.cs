using System.Globalization;
using System.Text.Json.Nodes;
using Backend.Routes;
using Backend.Storage;

namespace Backend.Content;

/// <summary>
/// Named players with scores, so a fresh installation shows real boards: each has a social id (its
/// avatar is drawn from it) on the high-score board, and a registered device on every known carrier's
/// board. Seeding again replaces the same players, so a restart adds nobody.
/// </summary>
public static class DemoPlayers
{
    public const int MaxCount = 1000;
    public const string IdPrefix = "demo-";
    private static readonly string[] Carriers = ["2", "3", "4"];

    private static readonly string[] Given =
    [
        "Marina", "Finn", "Coral", "Kai", "Pearl", "Nemo", "Rhea", "Otto", "Ondine", "Reef", "Delphine", "Morgan",
        "Talia", "Brook", "Wade", "Isla",
    ];

    private static readonly string[] Family = ["Tide", "Shoal", "Current", "Kelp", "Lagoon", "Drift", "Harbour", "Brine"];

    public static void Seed(int count, ServiceRepository services, GameBackendRepository games)
    {
        for (var i = 0; i < Math.Min(count, MaxCount); i++)
        {
            string socialId = IdPrefix + i.ToString(CultureInfo.InvariantCulture);
            string name = Name(i);
            long score = Score(i);
            services.PutPlayer(socialId, name, new JsonObject { ["FB"] = socialId });
            services.PostScore("gb:" + OutsideServiceRoutes.HighScoreBoard, socialId, name, new JsonObject { ["FB"] = socialId }, score);
            string carrier = Carriers[i % Carriers.Length];
            string msisdn = "9230" + (10_000_000 + i).ToString(CultureInfo.InvariantCulture);
            games.RegisterDevice(socialId, "Android", carrier, msisdn);
            games.ReplaceScore(socialId, "Android", msisdn, carrier, name.Replace(" ", "", StringComparison.Ordinal), score);
        }
    }

    public static string Name(int i) =>
        Given[i % Given.Length] + " " + Family[i / Given.Length % Family.Length]
        + (i >= Given.Length * Family.Length ? " " + (i / (Given.Length * Family.Length) + 1).ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>Spread from 900 down, so the board has a clear order and a new player can climb it.</summary>
    public static long Score(int i) => Math.Max(5, 900 - i * 61 % 97 - i * 37);
}
