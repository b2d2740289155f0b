using Backend.Security;

namespace Backend.Http;

/// <summary>
/// Authenticates the request and, when the request names a user, requires the caller to be that user:
/// a user reads and changes only its own rows. "me" names the caller. Refusals are answered as failures.
/// </summary>
public sealed class CallerFilter(Authenticator auth, Func<EndpointFilterInvocationContext, string?> namedUser) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = auth.Authenticate(context.HttpContext.Request);
        if (!result.Ok)
        {
            return Envelope.Fail(result.Reason!);
        }
        var named = namedUser(context);
        if (named is not null && named != "me" && named != result.UserId)
        {
            return Envelope.Fail(Authenticator.Forbidden);
        }
        context.Replace(new Caller(result.UserId));
        return await next(context);
    }
}
