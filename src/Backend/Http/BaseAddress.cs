using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Backend.Http;

/// <summary>The address the backend answers on, without a trailing slash; known once it listens.</summary>
public sealed class BaseAddress(IServer server)
{
    private string? _url;

    public string Url => _url ??= All.First();

    /// <summary>Every address listened on, the first being <see cref="Url"/>.</summary>
    public IReadOnlyList<string> All => [.. server.Features.Get<IServerAddressesFeature>()!.Addresses.Select(a => a.TrimEnd('/'))];
}
