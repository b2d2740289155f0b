/*
 * Polls the game state on enable and on each update, so a new choice in the shop reaches the badge
 * without an event.
 */
using Brinefin.Catalogue;
using Brinefin.State;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Screens.Menu;

/// <summary>Shows the current character's picture, following the choice made in the shop.</summary>
public sealed class PG_CharacterBadge : Component
{
    public SpriteRenderer? picture;
    private string? _shown;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var current = PG_GameState.GetInstance.currentCharacter;
        // The last drawn name is compared first, so the catalogue is searched only after a change.
        if (picture == null || string.Equals(current, _shown, StringComparison.Ordinal))
        {
            return;
        }

        _shown = current;
        picture.Sprite = PG_Catalogue.CharacterOrGoldFish(current).Still;
    }
}
