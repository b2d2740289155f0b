/*
 * Registers two limits keyed by remote address and the answer that a refused request gets. The
 * global token bucket exists only when its option is set, while the account creation policy is
 * registered either way and applies where an endpoint names it. Both have a queue limit of 0, so a
 * request over the limit is refused at once instead of waiting.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Backend.Http;

namespace Backend.Hosting;

/// <summary>
/// The framework's rate limiter per remote address: every request draws on the address's bucket, and
/// account creation has a stricter window of its own. A refused request is answered 429 in the envelope,
/// so a client backs off and tries again later.
/// </summary>
public static class RequestLimits
{
    public const string AccountCreation = "account-creation";
    public const string TooMany = "Too many requests, try again later";

    public static IServiceCollection AddRequestLimits(this IServiceCollection services, BackendOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (context, cancel) =>
            {
                var response = context.HttpContext.Response;
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                {
                    // Rounded up so that a wait of 0.2 seconds is announced as 1, not as 0, which
                    // would invite an immediate retry.
                    response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }
                response.ContentType = Envelope.ContentType;
                await response.WriteAsync(new System.Text.Json.Nodes.JsonObject { ["status"] = "fail", ["reason"] = TooMany }.ToJsonString(), cancel);
            };
            if (options.RequestsPerMinutePerAddress is int perMinute)
            {
                // With 120 per minute an address may burst 120 requests and then regains 2 each
                // second. Math.Max keeps the refill at 1 or more, because the integer division
                // gives 0 below 60 and the limiter rejects a refill of 0.
                limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                    RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = perMinute,
                        TokensPerPeriod = Math.Max(1, perMinute / 60),
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                    }));
            }
            limiter.AddPolicy(AccountCreation, context => options.AccountsPerHourPerAddress is int perHour
                ? RateLimitPartition.GetFixedWindowLimiter(AddressOf(context), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = perHour,
                    Window = TimeSpan.FromHours(1),
                    QueueLimit = 0,
                })
                : RateLimitPartition.GetNoLimiter(IPAddress.None));
        });

    /// <summary>
    /// Requests without a remote address share one key, and so one bucket.
    /// </summary>
    private static IPAddress AddressOf(HttpContext context) => context.Connection.RemoteIpAddress ?? IPAddress.None;
}
