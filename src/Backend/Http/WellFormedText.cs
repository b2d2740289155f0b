using System.Buffers;
using System.Text;

namespace Backend.Http;

public static class WellFormedText
{
    /// <summary>False for a text holding a lone surrogate, which no encoding can write out.</summary>
    public static bool Check(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }
}
