namespace Backend.Http;

/// <summary>The authenticated user a request speaks for; <see cref="CallerFilter"/> fills it in.</summary>
public sealed class Caller : FilterArgument<string>
{
    internal Caller(string? id) : base(id)
    {
    }

    public string Id => Value;

    public static ValueTask<Caller?> BindAsync(HttpContext context) => ValueTask.FromResult<Caller?>(new Caller(null));
}
