using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>A popup as a scene component: builds a message under an image of the popup host and reports its size.</summary>
public abstract class ZintraPopup : Component
{
    /// <summary>Builds the message given as decoded JSON.</summary>
    /// <exception cref="PopupDocumentException">The data is not a message, or the message cannot be built.</exception>
    public abstract void BuildMessage(PopupContext2 pc, AssetBundleResources? pr, UiImage parent, object? msg, Action<Dictionary<string, object?>>? cb);

    /// <exception cref="PopupDocumentException">The message cannot be built.</exception>
    public abstract void BuildMessage(PopupContext2 pc, AssetBundleResources? pr, UiImage parent, ZintraMessage km, Action<Dictionary<string, object?>>? cb);

    /// <summary>The popup's (width, height) after layout.</summary>
    public abstract (float Width, float Height) finalSize();
}
