/*
 * Checks the resource registry: typed lookup by path, templates that build game objects, and
 * search by prefix. The constructor registers one sound, one font and one template before each
 * test, and the tests look them up by those paths. An absent path gives null, while a path holding
 * another type throws, so callers can tell a missing resource from a misused one.
 */
using Engine.Audio;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Text;

namespace Engine.Tests.Assets;

public sealed class ResourceLookupTests : EngineFixture
{
    /// <summary>
    /// Kept in a field because the lookups are checked by identity, not by equal content.
    /// </summary>
    private static readonly AudioClip Splash = new("splash", new float[441], 44100);

    public ResourceLookupTests()
    {
        Engine.Assets.Resources.Register("Sounds/splash", Splash);
        Engine.Assets.Resources.Register("Fonts/main", Font.BuiltIn);
        Engine.Assets.Resources.RegisterTemplate("Prefabs/pearl", () =>
        {
            var pearl = new GameObject("pearl");
            pearl.AddComponent<Counter>();
            return pearl;
        });
    }

    [Fact]
    public void TypedLookupFindsWhatIsThereAndNothingWhenAbsent()
    {
        Assert.Same(Splash, Engine.Assets.Resources.Load<AudioClip>("Sounds/splash"));
        Assert.Same(Font.BuiltIn, Engine.Assets.Resources.Load<Font>("Fonts/main"));
        // Asking for a base type succeeds too: the resource must be assignable to the type, not
        // exactly of it.
        Assert.Same(Splash, Engine.Assets.Resources.Load<object>("Sounds/splash"));
        Assert.Null(Engine.Assets.Resources.Load<AudioClip>("Sounds/missing"));
        Assert.Null(Engine.Assets.Resources.Load<GameObject>("Prefabs/missing"));
        Assert.Null(Engine.Assets.Resources.Load<AudioClip>("sounds/splash")); // paths are exact, case included
    }

    /// <summary>
    /// A generic argument must be fixed at compile time, so the type's name from the test data
    /// selects the call. Any name other than the first two asks for a Sprite.
    /// </summary>
    private static object? LoadAs(string type, string path) => type switch
    {
        "Font" => Engine.Assets.Resources.Load<Font>(path),
        "AudioClip" => Engine.Assets.Resources.Load<AudioClip>(path),
        _ => Engine.Assets.Resources.Load<Sprite>(path),
    };

    [Theory]
    [InlineData("Sounds/splash", "Font", "The resource \"Sounds/splash\" is a AudioClip, not a Font.")]
    [InlineData("Fonts/main", "AudioClip", "The resource \"Fonts/main\" is a Font, not a AudioClip.")]
    [InlineData("Prefabs/pearl", "Sprite", "The resource \"Prefabs/pearl\" is a GameObject, not a Sprite.")]
    public void AnotherTypeIsATypeError(string path, string asked, string message)
    {
        var typeError = Assert.Throws<InvalidCastException>(() => LoadAs(asked, path));
        Assert.Equal(message, typeError.Message);
    }

    [Fact]
    public void ALoadedTemplateIsADormantPrototypeThatInstantiatesLiveCopies()
    {
        var prototype = Engine.Assets.Resources.Load<GameObject>("Prefabs/pearl")!;
        // Loading again returns the same prototype, so a change made to it would be seen by
        // everyone who loads that path.
        Assert.Same(prototype, Engine.Assets.Resources.Load<GameObject>("Prefabs/pearl"));
        // The prototype exists by now, yet a search of the scene must not find it.
        Assert.Null(GameObject.Find("pearl"));
        Host.Step(2);
        Assert.Equal(0, prototype.GetComponent<Counter>()!.Updates);

        var live = GameObject.Instantiate(prototype);
        var fromPath = GameObject.Instantiate("Prefabs/pearl");
        // Two steps give each live copy two updates, while the prototype stays at zero after four
        // steps in all.
        Host.Step(2);
        Assert.NotSame(prototype, live);
        Assert.Equal(2, live.GetComponent<Counter>()!.Updates);
        Assert.Equal(2, fromPath.GetComponent<Counter>()!.Updates);
        Assert.Equal(0, prototype.GetComponent<Counter>()!.Updates);
    }

    [Fact]
    public void PathsAreFoundByPrefix()
    {
        var paths = new List<string>();
        Engine.Assets.Resources.FindPaths("Sounds/", paths);
        Assert.Equal(new[] { "Sounds/splash" }, paths);
        Assert.True(Engine.Assets.Resources.Contains("Prefabs/pearl"));
        Assert.True(Engine.Assets.Resources.HasTemplate("Prefabs/pearl"));
        // A plain asset counts as contained but is not a template.
        Assert.False(Engine.Assets.Resources.HasTemplate("Sounds/splash"));
    }
}
