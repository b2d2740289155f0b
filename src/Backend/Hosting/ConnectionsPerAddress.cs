using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Backend.Hosting;

/// <summary>
/// Caps the open connections of one remote address, so one client holding idle connections cannot take
/// every slot of the server-wide limit from everyone else. A connection over the cap is closed unanswered.
/// </summary>
public sealed class ConnectionsPerAddress(int limit)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (!TryEnter(address))
        {
            connection.Abort(new ConnectionAbortedException("Too many connections from one address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress address)
    {
        while (true)
        {
            var count = _open.GetOrAdd(address, 0);
            if (count >= limit)
            {
                return false;
            }
            if (_open.TryUpdate(address, count + 1, count))
            {
                return true;
            }
        }
    }

    private void Leave(IPAddress address)
    {
        while (true)
        {
            var count = _open[address];
            if (count == 1 ? ((ICollection<KeyValuePair<IPAddress, int>>)_open).Remove(new(address, 1)) : _open.TryUpdate(address, count - 1, count))
            {
                return;
            }
        }
    }
}
