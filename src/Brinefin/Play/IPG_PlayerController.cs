using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>What the game controller asks of the owner of the fish.</summary>
public interface IPG_PlayerController
{
    GameObject GameObject { get; }

    /// <summary>Creates the fish from "Prefabs/" + the template name under the controller's object.</summary>
    void LoadPlayer(string templateName);

    /// <summary>Starts the fish's swim animation.</summary>
    void StartGame();

    /// <summary>Destroys the fish, if there is one.</summary>
    void DestroyPlayer();
}
