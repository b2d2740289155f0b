using System.Text;
using System.Text.Json;

namespace ZintraSDK;

/// <summary>
/// Finds the commands in what the test server sends: JSON objects in ASCII, one after another without a
/// separator. Two commands that arrive in one read are both taken, and a command that arrives over several
/// reads is joined; a command longer than <see cref="MaxCommandBytes"/> is cut into pieces that are each
/// handed on as they are (and fail to decode), as is text that is not JSON up to the next "{".
/// </summary>
public sealed class CommandSplitter
{
    public const int MaxCommandBytes = 1024;

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 128 };

    private readonly byte[] pending = new byte[MaxCommandBytes];
    private int pendingLength;

    /// <summary>Takes one read and hands each whole command, or each piece that cannot be one, to <paramref name="take"/>.</summary>
    public void Add(ReadOnlySpan<byte> read, Action<string> take)
    {
        foreach (var b in read)
        {
            // As an ASCII decoder would: a byte outside ASCII reads as "?".
            pending[pendingLength++] = b < 0x80 ? b : (byte)'?';
            if (pendingLength == MaxCommandBytes)
            {
                Split(take, full: true);
            }
        }

        Split(take, full: false);
    }

    private void Split(Action<string> take, bool full)
    {
        var at = 0;
        while (true)
        {
            at = SkipBlanks(at);
            if (at == pendingLength)
            {
                pendingLength = 0;
                return;
            }

            var end = ValueEnd(pending.AsSpan(at, pendingLength - at));
            if (end > 0)
            {
                take(Encoding.ASCII.GetString(pending, at, end));
                at += end;
                continue;
            }

            if (end == 0 && !(full && at == 0))
            {
                // Not whole yet: the rest comes with the next read.
                Keep(at);
                return;
            }

            // Too long, or not JSON: hand on what leads to the next command's start.
            var next = end == 0 ? pendingLength : NextObjectStart(at + 1);
            take(Encoding.ASCII.GetString(pending, at, next - at));
            at = next;
            full = false;
        }
    }

    /// <summary>The length of the JSON value the bytes start with; 0 when it is not whole yet, -1 when it is not JSON.</summary>
    private static int ValueEnd(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, isFinalBlock: false, new JsonReaderState(ReaderOptions));
            if (!reader.Read())
            {
                return 0;
            }

            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                return reader.TrySkip() ? (int)reader.BytesConsumed : 0;
            }

            return (int)reader.BytesConsumed;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    private int SkipBlanks(int at)
    {
        while (at < pendingLength && pending[at] is 0 or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            at++;
        }

        return at;
    }

    private int NextObjectStart(int from)
    {
        var next = Array.IndexOf(pending, (byte)'{', from, pendingLength - from);
        return next < 0 ? pendingLength : next;
    }

    private void Keep(int from)
    {
        pendingLength -= from;
        Array.Copy(pending, from, pending, 0, pendingLength);
    }
}
