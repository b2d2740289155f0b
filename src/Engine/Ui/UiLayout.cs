using System.Numerics;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// The sizes a parent's layout reads for a child: a layout element's values where set, otherwise what the
/// content measures (a text its unwrapped width and its height wrapped at its rectangle's width, an image
/// its sprite's pixels), otherwise nothing. A preferred size is never below the minimum.
/// </summary>
public static class UiLayout
{
    public static Vector2 MinSize(GameObject item)
    {
        var element = ElementOf(item);
        return new Vector2(Set(element?.MinWidth) ?? 0f, Set(element?.MinHeight) ?? 0f);
    }

    public static Vector2 PreferredSize(GameObject item)
    {
        var element = ElementOf(item);
        var measured = Measured(item);
        var min = MinSize(item);
        return new Vector2(
            Math.Max(Set(element?.PreferredWidth) ?? measured.X, min.X),
            Math.Max(Set(element?.PreferredHeight) ?? measured.Y, min.Y));
    }

    public static Vector2 FlexibleSize(GameObject item)
    {
        var element = ElementOf(item);
        return new Vector2(Set(element?.FlexibleWidth) ?? 0f, Set(element?.FlexibleHeight) ?? 0f);
    }

    /// <summary>False for an inactive child or one whose layout element asks to be left out.</summary>
    public static bool TakesPart(GameObject item) => item.ActiveInHierarchy && ElementOf(item) is not { IgnoreLayout: true };

    private static UiLayoutElement? ElementOf(GameObject item) => item.GetComponent<UiLayoutElement>() is { Enabled: true } e ? e : null;

    private static float? Set(float? value) => value is >= 0f ? value : null;

    private static Vector2 Measured(GameObject item)
    {
        if (item.GetComponent<UiText>() is { Enabled: true } text)
        {
            return new Vector2(text.PreferredWidth, text.PreferredHeight);
        }
        if (item.GetComponent<UiImage>() is { Enabled: true, Sprite: { } sprite })
        {
            return new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }
        return Vector2.Zero;
    }
}
