using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>Shows a text field's focused picture while it has the keyboard and its normal one otherwise.</summary>
public sealed class FocusSpriteSwap : Component
{
    public UiTextField? field;
    public UiImage? image;
    public Sprite? normal;
    public Sprite? focused;

    protected override void LateUpdate()
    {
        if (field is not null && image is not null)
        {
            image.Sprite = field.IsFocused && focused is not null ? focused : normal;
        }
    }
}
