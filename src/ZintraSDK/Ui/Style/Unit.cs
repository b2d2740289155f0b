namespace ZintraSDK;

/// <summary>The unit of a <see cref="Dimension"/>; the numbers are those documents and stored styles use.</summary>
public enum Unit
{
    /// <summary>Percent of the parent's size along the same axis.</summary>
    PCT = 1,

    /// <summary>Layout units: pixels of the popup's canvas before scaling.</summary>
    PX = 2,

    /// <summary>As small as the content.</summary>
    MIN = 3,

    /// <summary>The space left over.</summary>
    FILL = 4,
}
