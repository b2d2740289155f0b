namespace Backend.Http;

/// <summary>
/// The authenticated user a request speaks for. Handlers take it as a parameter; <see cref="CallerFilter"/>
/// fills it in. Bound without a filter it stays unchecked and refuses to name anyone.
/// </summary>
public sealed class Caller
{
    private static readonly Caller Unchecked = new(null);
    private readonly string? _id;

    internal Caller(string? id) => _id = id;

    public string Id => _id ?? throw new InvalidOperationException("The caller was not checked: the endpoint lacks RequireCaller.");

    public static ValueTask<Caller?> BindAsync(HttpContext context) => ValueTask.FromResult<Caller?>(Unchecked);
}
