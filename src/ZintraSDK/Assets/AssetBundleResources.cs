using Engine.Audio;
using Engine.Graphics;
using Engine.Text;

namespace ZintraSDK;

/// <summary>
/// The popup theme: the default UI sprites, the font and the default colours that the layout widgets
/// use. Filled from the downloaded theme bundle; a picture the bundle lacks stays empty without failing
/// the others, and a failed download leaves everything empty.
/// </summary>
public sealed class AssetBundleResources
{
    /// <summary>Every asset path of the theme begins with this.</summary>
    public const string Root = "Assets/ZintraSDK/Data/ZintraUI/";

    public const string FontPath = "Fonts/font.otf";

    /// <summary>Not loaded from the theme.</summary>
    public AudioClip? buttonClick;

    public Sprite? m_windowBackground;
    public Sprite? m_contentBackground;
    public Sprite? m_scrollBackground;
    public Sprite? m_transparentSprite;
    public Sprite? m_solidWhiteSprite;
    public Sprite? m_buttonNormal;
    public Sprite? m_buttonPressed;
    public Sprite? m_closeButtonNormal;
    public Sprite? m_closeButtonPressed;
    public Sprite? m_toggleOn;
    public Sprite? m_toggleOff;
    public Sprite? m_textFieldNormal;
    public Sprite? m_textFieldFocused;
    public Sprite? m_placeholderImage;
    public Sprite? m_logoFrame;
    public Sprite? m_spinnerSprite;

    public Color m_buttonLabelColor = Color.White;
    public Color m_textFieldTextColor = Color.Black;
    public Color m_textFieldPlaceholderColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_windowTitleColor = Color.White;
    public Color m_windowContentColor = Color.Black;

    public Font? m_font;
    public float modalBackgroundAlpha = 0.5f;

    /// <summary>The opened theme bundle, or null before one arrived (or when it could not be opened).</summary>
    public ZipAssetBundle? theAssetBundle { get; private set; }

    /// <summary>Opens the theme bundle from its bytes and takes each sprite and the font by its path.</summary>
    public void initFromAssetBundle(byte[] data)
    {
        try
        {
            theAssetBundle = ZipAssetBundle.Open(data);
        }
        catch (InvalidDataException exception)
        {
            Logger.error("AssetBundleResources.initFromAssetBundle: the theme bundle cannot be opened: " + exception.Message);
            theAssetBundle = null;
            return;
        }

        m_windowBackground = getAsset<Sprite>(Root + "Images/Window_background.png");
        m_contentBackground = getAsset<Sprite>(Root + "Images/Content_background.png");
        m_scrollBackground = getAsset<Sprite>(Root + "Images/Scroll_background.png");
        m_transparentSprite = getAsset<Sprite>(Root + "Images/Transparent_sprite.png");
        m_solidWhiteSprite = getAsset<Sprite>(Root + "Images/Solid_white_sprite.png");
        m_buttonNormal = getAsset<Sprite>(Root + "Images/Button_normal.png");
        m_buttonPressed = getAsset<Sprite>(Root + "Images/Button_pressed.png");
        m_closeButtonNormal = getAsset<Sprite>(Root + "Images/Close_button_normal.png");
        m_closeButtonPressed = getAsset<Sprite>(Root + "Images/Close_button_pressed.png");
        m_toggleOn = getAsset<Sprite>(Root + "Images/Toggle_on.png");
        m_toggleOff = getAsset<Sprite>(Root + "Images/Toggle_off.png");
        m_textFieldNormal = getAsset<Sprite>(Root + "Images/TextField_normal.png");
        m_textFieldFocused = getAsset<Sprite>(Root + "Images/TextField_focused.png");
        m_placeholderImage = getAsset<Sprite>(Root + "Images/Placeholder_image.png");
        m_logoFrame = getAsset<Sprite>(Root + "Images/Logo_frame.png");
        m_spinnerSprite = getAsset<Sprite>(Root + "Images/Spinner_sprite.png");
        m_font = getAsset<Font>(Root + FontPath);
    }

    /// <summary>The first asset at the path, sub-assets included, whose type is exactly <typeparamref name="T"/>.</summary>
    public T? getAsset<T>(string path)
        where T : class
    {
        foreach (var asset in theAssetBundle?.LoadAssetWithSubAssets(path) ?? [])
        {
            if (asset.GetType() == typeof(T))
            {
                return (T)asset;
            }
        }

        return null;
    }
}
