using Backend.Security;

namespace Backend.Http;

/// <summary>
/// The checks endpoints declare. Filters run in the order they are added (a group's before its
/// endpoints'), which is the order their failures are reported in.
/// </summary>
public static class EndpointFilters
{
    public static TBuilder RequireCaller<TBuilder>(this TBuilder builder, Func<EndpointFilterInvocationContext, string?>? namedUser = null)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddFilter(services => new CallerFilter(services.GetRequiredService<Authenticator>(), namedUser ?? NamedUser.InRoute));

    /// <summary>Reads a JSON object body within the body limit, or within the smaller one <paramref name="limit"/> picks.</summary>
    public static TBuilder ReadsJsonBody<TBuilder>(this TBuilder builder, Func<BackendOptions, long>? limit = null)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddFilter(services => new JsonBodyFilter(limit is null
            ? services.GetRequiredService<RequestBody>()
            : new RequestBody(Math.Min(limit(services.GetRequiredService<BackendOptions>()), services.GetRequiredService<RequestBody>().MaxBytes))));

    /// <summary>Adds a filter made once for each endpoint from the host's services.</summary>
    public static TBuilder AddFilter<TBuilder>(this TBuilder builder, Func<IServiceProvider, IEndpointFilter> create)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilterFactory((factory, next) =>
        {
            var filter = create(factory.ApplicationServices);
            return context => filter.InvokeAsync(context, next);
        });

    /// <summary>Puts a checked value in place of the handler's unchecked argument of its type.</summary>
    internal static void Replace<T>(this EndpointFilterInvocationContext context, T value) where T : class
    {
        for (var i = 0; i < context.Arguments.Count; i++)
        {
            if (context.Arguments[i] is T)
            {
                context.Arguments[i] = value;
                return;
            }
        }
    }
}
