using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Routes;

/// <summary>
/// The operator's number look-up that a carrier configuration's "msisdnGetUrl" names: answers
/// {"msisdn"} with a number of its own. The game stores its registration, so it asks once per device.
/// </summary>
public static class NumberLookupRoutes
{
    public const string Path = "/services/telco/msisdn";
    public const string Prefix = "9230";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(Path, () => Envelope.Json(new JsonObject
        {
            ["msisdn"] = Prefix + RandomNumberGenerator.GetInt32(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture),
        }));
}
