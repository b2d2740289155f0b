namespace Backend.Http;

/// <summary>
/// Reads the body as a JSON object within the size limit; a bad body is answered as a failure. The body
/// must be declared JSON: a page in a browser can send a plain-text or form post to any address without
/// asking, but a JSON one only after a check this server never passes.
/// </summary>
public sealed class JsonBodyFilter(RequestBody reader) : IEndpointFilter
{
    public const string NotJson = "Content type must be application/json";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (!context.HttpContext.Request.HasJsonContentType())
        {
            return Envelope.Fail(NotJson);
        }
        var body = await reader.ReadObjectAsync(context.HttpContext.Request);
        if (body.Value is null)
        {
            return Envelope.Fail(body.Reason!);
        }
        context.Replace(new JsonBody(body.Value));
        return await next(context);
    }
}
