using System.Globalization;

namespace ZintraSDK;

/// <summary>A width or height: a value in a <see cref="Unit"/>. A size of 0 px means "fit the content".</summary>
public readonly record struct Dimension
{
    public Dimension(float value, Unit unit)
    {
        this.value = value;
        this.unit = unit;
    }

    public Dimension(int pixels) : this(pixels, Unit.PX)
    {
    }

    /// <summary>Reads "min", "fill", "50%", "300" or "300px".</summary>
    /// <exception cref="PopupDocumentException">The text is none of these.</exception>
    public Dimension(string text)
    {
        this = Parse(text);
    }

    public float value { get; }

    public Unit unit { get; }

    public static Dimension Parse(string? text) =>
        TryParse(text, out var dimension) ? dimension : throw new PopupDocumentException("Not a dimension: \"" + Shorten(text) + "\"");

    /// <summary>Only plain digits count as numbers: no sign, exponent, fraction or spaces.</summary>
    public static bool TryParse(string? text, out Dimension dimension)
    {
        dimension = default;
        switch (text)
        {
            case null:
                return false;
            case "min":
                dimension = new Dimension(0f, Unit.PX);
                return true;
            case "fill":
                dimension = new Dimension(0f, Unit.FILL);
                return true;
        }

        var unit = Unit.PX;
        var number = text.AsSpan();
        if (number.EndsWith("%"))
        {
            unit = Unit.PCT;
            number = number[..^1];
        }
        else if (number.EndsWith("px"))
        {
            number = number[..^2];
        }

        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var whole))
        {
            return false;
        }

        dimension = new Dimension(whole, unit);
        return true;
    }

    /// <summary>The dimension as a document writes it: "50%", "300px", "min", "fill".</summary>
    public string str()
    {
        var number = value.ToString(CultureInfo.InvariantCulture);
        return unit switch
        {
            Unit.PCT => number + "%",
            Unit.PX => number + "px",
            Unit.MIN => "min",
            Unit.FILL => "fill",
            _ => number,
        };
    }

    public override string ToString() => str();

    // A hostile document may carry a megabyte where a size belongs; the error names only its start.
    private static string Shorten(string? text) => text is null ? "null" : text.Length <= 40 ? text : text[..40] + "...";
}
