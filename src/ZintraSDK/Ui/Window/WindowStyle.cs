namespace ZintraSDK;

/// <summary>
/// The window's style values a version-1 stylesheet may set by name. Only <see cref="buttonVolume"/> is read
/// today; the others are kept so that such stylesheets still apply without complaint.
/// </summary>
public sealed class WindowStyle
{
    public int listItemHeight = 75;
    public int listHeight = 300;
    public int headerFontSize = 30;
    public int headerFontPaddingTop = 5;
    public int headerFontPaddingBottom = 10;
    public int subheaderFontSize = 25;
    public int textFontSize = 18;
    public int buttonFontSize = 20;
    public int imageHeight = 120;
    public int buttonHeight = 48;
    public int windowContentPaddingX = 20;
    public int windowPaddingX = 60;
    public int windowPaddingY = 30;
    public int elementPadding = 10;
    public int contentHeader = 10;
    public int contentFooter = 10;
    public int windowPortraitWidth = 500;
    public int windowLandscapeWidth = 700;
    public int closeButtonOffsetX = 76;
    public int closeButtonOffsetY = 32;
    public float modalBackgroundAlpha = 0.5f;

    /// <summary>Volume of the click sound.</summary>
    public float buttonVolume = 0.7f;

    /// <summary>
    /// Sets each member whose name matches a field: integer fields take whole numbers, float fields decimals.
    /// Unknown names are logged and skipped.
    /// </summary>
    /// <exception cref="PopupDocumentException">A member whose JSON type does not suit its field.</exception>
    public void Apply(Dictionary<string, object?> stylesheet)
    {
        foreach (var (name, value) in stylesheet)
        {
            var field = typeof(WindowStyle).GetField(name);
            if (field is null)
            {
                Logger.debug("ZintWindow.setStylesheet: Field not found: " + name);
                continue;
            }

            object? converted = field.FieldType == typeof(int) ? value switch
            {
                int whole => whole,
                long whole when whole is >= int.MinValue and <= int.MaxValue => (int)whole,
                _ => throw new PopupDocumentException("ZintWindow.setStylesheet: " + name + " needs a whole number"),
            }
            : field.FieldType == typeof(float) ? value switch
            {
                double real => (float)real,
                float real => real,
                _ => throw new PopupDocumentException("ZintWindow.setStylesheet: " + name + " needs a decimal number"),
            }
            : value;
            field.SetValue(this, converted);
        }
    }
}
