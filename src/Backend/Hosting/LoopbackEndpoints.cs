using System.Globalization;
using System.Net;

namespace Backend.Hosting;

/// <summary>
/// Turns the "--urls" text into the addresses Kestrel is bound to. The server is given these parsed
/// addresses, never the text, so what was checked is exactly what is listened on.
/// </summary>
public static class LoopbackEndpoints
{
    public static IReadOnlyList<IPEndPoint> Parse(string urls)
    {
        var endpoints = new List<IPEndPoint>();
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            endpoints.Add(ParseOne(url));
        }
        return endpoints.Count > 0 ? endpoints : throw new ArgumentException("No address to listen on");
    }

    /// <summary>Only "http://HOST:PORT" with an optional "/": no user, path, query or fragment that parsers read apart.</summary>
    private static IPEndPoint ParseOne(string url)
    {
        const string scheme = "http://";
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("Not an http address: " + url);
        }
        var authority = url[scheme.Length..];
        if (authority.EndsWith('/'))
        {
            authority = authority[..^1];
        }
        if (authority.IndexOfAny(['/', '?', '#', '@', '\\', '%', ' ']) >= 0)
        {
            throw new ArgumentException("Not a plain http://host:port address: " + url);
        }
        var colon = authority.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port > IPEndPoint.MaxPort)
        {
            throw new ArgumentException("Missing or invalid port in " + url);
        }
        var host = authority[..colon];
        var address = Loopback(host) ?? throw new ArgumentException("The backend listens on loopback only, not on " + host);
        return new IPEndPoint(address, port);
    }

    private static IPAddress? Loopback(string host)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return IPAddress.Loopback;
        }
        var bracketed = host.StartsWith('[') && host.EndsWith(']');
        if (bracketed != host.Contains(':') || !IPAddress.TryParse(bracketed ? host[1..^1] : host, out var ip))
        {
            return null;
        }
        // A mapped IPv4 address would need a dual-stack socket; 127.0.0.1 itself says the same thing.
        return !ip.IsIPv4MappedToIPv6 && (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6 || ip.ScopeId == 0)
            && IPAddress.IsLoopback(ip) ? ip : null;
    }
}
