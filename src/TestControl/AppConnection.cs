using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace TestControl;

/// <summary>
/// The connection an app opened to the test server: its framed UTF-16 messages are read on a background
/// thread into a queue; commands go to it as plain ASCII JSON, one write each.
/// </summary>
public sealed class AppConnection : IDisposable
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly BlockingCollection<string> _messages = new();
    private readonly Thread _reader;

    public AppConnection(TcpClient client)
    {
        _client = client;
        _stream = client.GetStream();
        _reader = new Thread(Read) { IsBackground = true, Name = "app connection reader" };
        _reader.Start();
    }

    /// <summary>Set when the app closed the connection or sent a frame that does not read.</summary>
    public bool Closed => _messages.IsAddingCompleted;

    /// <summary>Writes a text as it is; the app runs each whole command of up to 1024 bytes in it.</summary>
    public void SendRaw(string text)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        _stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>The next message, or null when none came within the time or the connection ended.</summary>
    public string? Next(TimeSpan within)
    {
        try
        {
            return _messages.TryTake(out var message, within) ? message : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Reads one frame: the 8-byte header with the payload's length, then the UTF-16 LE payload.</summary>
    public static string? ReadFrame(Stream from)
    {
        var header = new byte[8];
        if (!ReadExactly(from, header))
        {
            return null;
        }

        var length = int.Parse(Encoding.ASCII.GetString(header).TrimStart(' '), NumberStyles.None, CultureInfo.InvariantCulture);
        var payload = new byte[length];
        return ReadExactly(from, payload) ? Encoding.Unicode.GetString(payload) : null;
    }

    public void Dispose()
    {
        _client.Dispose();
        _reader.Join(TimeSpan.FromSeconds(5));
        _messages.Dispose();
    }

    private static bool ReadExactly(Stream from, byte[] buffer)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            var read = from.Read(buffer, at, buffer.Length - at);
            if (read == 0)
            {
                return false;
            }

            at += read;
        }

        return true;
    }

    private void Read()
    {
        try
        {
            while (ReadFrame(_stream) is { } message)
            {
                _messages.Add(message);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or FormatException or OverflowException)
        {
            // The connection is over either way; the queue says so.
        }
        finally
        {
            _messages.CompleteAdding();
        }
    }
}
