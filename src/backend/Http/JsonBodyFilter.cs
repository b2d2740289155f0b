namespace Backend.Http;

/// <summary>Reads the body as a JSON object within the size limit; a bad body is answered as a failure.</summary>
public sealed class JsonBodyFilter(RequestBody reader) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var body = await reader.ReadObjectAsync(context.HttpContext.Request);
        if (body.Value is null)
        {
            return Envelope.Fail(body.Reason!);
        }
        context.Replace(new JsonBody(body.Value));
        return await next(context);
    }
}
