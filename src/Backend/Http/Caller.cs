namespace Backend.Http;

/// <summary>The authenticated user a request speaks for; <see cref="CallerFilter"/> fills it in.</summary>
public sealed class Caller : FilterArgument<string>
{
    internal Caller(string? id) : base(id)
    {
    }

    public string Id => Value;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Minimal APIs bind a parameter type through this signature; the filter fills the value in.")]
    public static ValueTask<Caller?> BindAsync(HttpContext context) => ValueTask.FromResult<Caller?>(new Caller(null));
}
