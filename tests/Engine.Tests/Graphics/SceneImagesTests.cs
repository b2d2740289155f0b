/*
 * Registers a scene whose build code makes a sprite in the world and a panel on a canvas, loads
 * it, and checks that SceneImages lists both images once the host has stepped.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Graphics;

/// <summary>A loaded scene names every image it can show, hidden screens included, so a window host can upload them ahead.</summary>
public sealed class SceneImagesTests : EngineFixture
{
    /// <summary>
    /// An 8 x 8 image at 8 pixels per unit makes a sprite one unit wide.
    /// </summary>
    private static Sprite Art(string name)
    {
        var image = new Image(8, 8) { Name = name };
        image.Fill(Color.White);
        return Sprite.Create(image, 8f, new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void TheImagesOfALoadedSceneAreGatheredOnceItsComponentsStart()
    {
        var rock = Art("rock");
        var card = Art("card");
        SceneManager.Register("Sea", () =>
        {
            new GameObject("rock").AddComponent<SpriteRenderer>().Sprite = rock;
            var canvas = new GameObject("canvas", withRectTransform: true);
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("game over", withRectTransform: true);
            panel.Transform.SetParent(canvas.Transform);
            panel.AddComponent<UiImage>().Sprite = card;
            // Deactivated while the scene is still being built, so the card's image must be found
            // without its panel being shown.
            panel.SetActive(false);
        });
        // Loads is compared with its earlier value, so the check asks for exactly one gathering
        // over the two steps.
        var loadsBefore = SceneImages.Loads;

        Host.Runtime.PreparesScenesAhead = true; // as a window host does
        SceneManager.LoadScene("Sea");
        Host.Step(2);

        Assert.Equal(loadsBefore + 1, SceneImages.Loads);
        Assert.Contains(rock.Image, SceneImages.OfLoadedScene);
        Assert.Contains(card.Image, SceneImages.OfLoadedScene);
    }
}
