using System.Security.Cryptography;
using System.Text;

namespace Backend.Routes;

/// <summary>The game backend's application token comes first: a request without the right one is refused.</summary>
public sealed class GameTokenFilter(BackendOptions options) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        Accepted(context.HttpContext.Request.Query["authToken"].ToString(), options.GameAuthToken)
            ? next(context)
            : ValueTask.FromResult<object?>(GameBackendRoutes.Status(GameBackendRoutes.BadToken));

    /// <summary>The token is sent followed by "="; a configured token must match exactly, compared in constant time.</summary>
    public static bool Accepted(string sent, string? expected) =>
        expected is null
            ? sent.Length > 1 && sent.EndsWith('=')
            : CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), Encoding.UTF8.GetBytes(expected + "="));
}
