/*
 * Checks how resources are looked up by path and type. The constructor registers a clip, a font
 * and a prefab template before each test, since xUnit builds a new instance per test. Plain
 * resources come back as the registered instance, while a template is built into a dormant
 * prototype that Instantiate turns into live copies.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Resources;

public sealed class ResourceLookupTests : EngineFixture
{
    private static readonly AudioClip Splash = new("splash", new float[441], 44100);

    public ResourceLookupTests()
    {
        Engine.Resources.Register("Sounds/splash", Splash);
        Engine.Resources.Register("Fonts/main", Font.BuiltIn);
        Engine.Resources.RegisterTemplate("Prefabs/pearl", () =>
        {
            var pearl = new GameObject("pearl");
            pearl.AddComponent<Counter>();
            return pearl;
        });
    }

    [Fact]
    public void TypedLookupFindsWhatIsThereAndNothingWhenAbsent()
    {
        Assert.Same(Splash, Engine.Resources.Load<AudioClip>("Sounds/splash"));
        Assert.Same(Font.BuiltIn, Engine.Resources.Load<Font>("Fonts/main"));
        // A request for a base type is met too: the clip is an object, so this is no type error.
        Assert.Same(Splash, Engine.Resources.Load<object>("Sounds/splash"));
        Assert.Null(Engine.Resources.Load<AudioClip>("Sounds/missing"));
        Assert.Null(Engine.Resources.Load<GameObject>("Prefabs/missing"));
        Assert.Null(Engine.Resources.Load<AudioClip>("sounds/splash")); // paths are exact, case included
    }

    /// <summary>
    /// Turns the type name from the test data into a generic call, whose type argument must be
    /// fixed at compile time; a name without its own arm ends up as Sprite.
    /// </summary>
    private static object? LoadAs(string type, string path) => type switch
    {
        "Font" => Engine.Resources.Load<Font>(path),
        "AudioClip" => Engine.Resources.Load<AudioClip>(path),
        _ => Engine.Resources.Load<Sprite>(path),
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
        var prototype = Engine.Resources.Load<GameObject>("Prefabs/pearl")!;
        Assert.Same(prototype, Engine.Resources.Load<GameObject>("Prefabs/pearl"));
        // The prototype stays out of the scene: Find doesn't see it, and two frames give its
        // counter no updates.
        Assert.Null(GameObject.Find("pearl"));
        Host.Step(2);
        Assert.Equal(0, prototype.GetComponent<Counter>()!.Updates);

        var live = GameObject.Instantiate(prototype);
        // Instantiating by path gives a live object as well, with one update for each of the two
        // frames that follow.
        var fromPath = GameObject.Instantiate("Prefabs/pearl");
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
        Engine.Resources.FindPaths("Sounds/", paths);
        Assert.Equal(new[] { "Sounds/splash" }, paths);
        Assert.True(Engine.Resources.Contains("Prefabs/pearl"));
        Assert.True(Engine.Resources.HasTemplate("Prefabs/pearl"));
        // The splash was registered as a finished object, so its path exists but has no template.
        Assert.False(Engine.Resources.HasTemplate("Sounds/splash"));
    }
}
