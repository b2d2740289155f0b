namespace Backend.Http;

/// <summary>Where a request names the user it is about, for <see cref="CallerFilter"/>.</summary>
public static class NamedUser
{
    /// <summary>The route's "{id}"; a route without one names nobody but the caller.</summary>
    public static string? InRoute(EndpointFilterInvocationContext context) =>
        context.HttpContext.Request.RouteValues["id"] as string;

    public static Func<EndpointFilterInvocationContext, string?> InQuery(string name) =>
        context => (string?)context.HttpContext.Request.Query[name];

    /// <summary>A member of the JSON body, which must be read first.</summary>
    public static Func<EndpointFilterInvocationContext, string?> InBody(string name) =>
        context => context.Arguments.OfType<JsonBody>().Single().Object.Text(name);
}
