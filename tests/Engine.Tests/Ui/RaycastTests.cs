/*
 * Checks which UI graphic a screen point hits, and what a press there does to buttons and to the
 * game world behind them. The static helpers build small canvases, and HitAt reduces a raycast to
 * the name of the graphic it found, so the geometry tests compare names and need no frame to run
 * between a scene change and the next query. The tap tests send pointer input through the
 * fixture's Host and read their click and world counters only after Host.Step has processed it.
 * Sample points lie just inside or just outside an edge, so changing a size or position means
 * recalculating them.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class RaycastTests : EngineFixture
{
    // The default screen is 540x960; a canvas without a scaler has one unit per pixel, centred.
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// With raycaster false the canvas gets no GraphicRaycaster, which the sort order test uses to
    /// show that such a canvas is left out of hit testing.
    /// </summary>
    private static GameObject NewCanvas(string name, int sortOrder = 0, bool raycaster = true)
    {
        var go = new GameObject(name, withRectTransform: true);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        if (raycaster)
        {
            go.AddComponent<GraphicRaycaster>();
        }
        return go;
    }

    /// <summary>
    /// The position is the offset of the image's centre from its parent's centre, in canvas units
    /// with y up. Each new image becomes the last sibling under its parent, so creation order sets
    /// the stacking order in these tests.
    /// </summary>
    private static UiImage NewImage(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        go.Transform.SetParent(parent);
        var rect = go.RectTransform!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go.AddComponent<UiImage>();
    }

    /// <summary>
    /// Null means that no graphic took the point. Graphics are told apart by name alone, so names
    /// within one test must differ.
    /// </summary>
    private static string? HitAt(Vector2 screen) => UiInput.Raycast(screen)?.Graphic.Name;

    [Fact]
    public void TheTopMostGraphicUnderThePointGetsIt()
    {
        var canvas = NewCanvas("canvas");
        var back = NewImage("back", canvas.Transform, Vector2.Zero, new Vector2(300f, 300f));
        var front = NewImage("front", canvas.Transform, new Vector2(50f, 0f), new Vector2(100f, 100f));

        // The back image reaches 150 units from the centre each way; the front one covers x 0 to
        // 100 and y -50 to 50. So (1, 49) is just inside the front corner, (60, 60) is above its
        // top edge, and (0, 151) misses both.
        Assert.Equal("front", HitAt(Centre + new Vector2(50f, 0f)));
        Assert.Equal("front", HitAt(Centre + new Vector2(1f, 49f)));
        Assert.Equal("back", HitAt(Centre + new Vector2(-1f, 0f))); // just left of the front one
        Assert.Equal("back", HitAt(Centre + new Vector2(60f, 60f)));
        Assert.Null(HitAt(Centre + new Vector2(0f, 151f)));

        // Each way of taking the front image out of the running is tried alone: sibling order,
        // RaycastTarget, then an inactive object. Order and target are restored before the next
        // one, as otherwise the earlier change would already explain the result.
        front.Transform.SetAsFirstSibling();
        Assert.Equal("back", HitAt(Centre + new Vector2(50f, 0f)));
        front.Transform.SetAsLastSibling();
        front.RaycastTarget = false;
        Assert.Equal("back", HitAt(Centre + new Vector2(50f, 0f)));
        front.RaycastTarget = true;
        front.GameObject.SetActive(false);
        Assert.Equal("back", HitAt(Centre + new Vector2(50f, 0f)));
        // The front object is still inactive here, so disabling the back component leaves nothing
        // to hit.
        back.Enabled = false;
        Assert.Null(HitAt(Centre));
    }

    [Fact]
    public void ScreenYGoesUpOnTheCanvas()
    {
        var canvas = NewCanvas("canvas");
        // The bar's centre is 430 above the canvas centre, at screen y 910, so it spans 860 to
        // 960. A point at y 950 hits it only if y grows upwards.
        NewImage("top bar", canvas.Transform, new Vector2(0f, 430f), new Vector2(540f, 100f));
        Assert.Equal("top bar", HitAt(new Vector2(10f, 950f)));
        Assert.Null(HitAt(new Vector2(10f, 10f)));
    }

    [Fact]
    public void AChildOfAGraphicIsAboveItsParent()
    {
        var canvas = NewCanvas("canvas");
        var panel = NewImage("panel", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        NewImage("icon", panel.Transform, new Vector2(-100f, 0f), new Vector2(50f, 50f));
        NewImage("later", canvas.Transform, new Vector2(150f, 0f), new Vector2(50f, 50f));
        // The order is depth first: panel, its child icon, then the panel's later sibling. Both
        // small images lie within the panel's 400x400, so each must beat it, and the bare centre
        // falls to the panel.
        Assert.Equal("icon", HitAt(Centre + new Vector2(-100f, 0f)));
        Assert.Equal("later", HitAt(Centre + new Vector2(150f, 0f)));
        Assert.Equal("panel", HitAt(Centre));
    }

    [Fact]
    public void TheHigherSortOrderCanvasIsOnTopAndOnlyCanvasesWithARaycasterCount()
    {
        // The popup is created before the hud, so sort order and not creation order has to put it
        // on top.
        var popup = NewCanvas("popup", sortOrder: 10);
        NewImage("popup panel", popup.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var hud = NewCanvas("hud", sortOrder: 0);
        NewImage("hud panel", hud.Transform, Vector2.Zero, new Vector2(500f, 500f));
        var overlay = NewCanvas("overlay", sortOrder: 20, raycaster: false);
        NewImage("decoration", overlay.Transform, Vector2.Zero, new Vector2(540f, 960f));

        Assert.Equal("popup panel", HitAt(Centre));
        // 150 to the right is outside the popup's half width of 100 but inside the hud's 250.
        Assert.Equal("hud panel", HitAt(Centre + new Vector2(150f, 0f)));
        popup.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("hud panel", HitAt(Centre));
        // The hud starts at x 20, so only the decoration covers (5, 5), and its canvas has no
        // raycaster.
        Assert.Null(HitAt(new Vector2(5f, 5f)));
    }

    [Fact]
    public void AScaledCanvasHitsWhatItDrawsWhereItDrawsIt()
    {
        // The canvas must be built after this host: the expected hits are worked out for its
        // 1080x2340 screen, not the fixture's default one.
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, ScreenWidth = 1080, ScreenHeight = 2340 });
        var canvas = NewCanvas("canvas");
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540f, 960f); // matches width: factor 2
        NewImage("button", canvas.Transform, new Vector2(100f, -200f), new Vector2(80f, 40f));
        var centre = new Vector2(540f, 1170f);
        // The factor of 2 puts the button's centre at (200, -400) pixels and makes it 160x80
        // pixels. 79 and 39 are therefore one pixel inside its right and top edges, and 81 is one
        // pixel outside.
        Assert.Equal("button", HitAt(centre + new Vector2(200f, -400f)));
        Assert.Equal("button", HitAt(centre + new Vector2(200f + 79f, -400f + 39f)));
        Assert.Null(HitAt(centre + new Vector2(200f + 81f, -400f)));
    }

    // A full-screen panel under a canvas group, and a button on it.
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)] // not interactable: still stops the tap, clicks nothing
    [InlineData(false, true, true, false)] // not blocking: the tap falls through to the world
    public void ABlockingCanvasGroupStopsTapsReachingTheWorld(bool blocks, bool interactable, bool worldHears, bool clicked)
    {
        // Two taps are sent, one on the button and one on the panel alone. The world therefore
        // hears both or neither, while at most one can click.
        int worldTaps = 0;
        Input.FingerDown += _ => worldTaps++;
        var canvas = NewCanvas("canvas");
        var panel = NewImage("panel", canvas.Transform, Vector2.Zero, new Vector2(540f, 960f));
        var group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var buttonImage = NewImage("button", panel.Transform, Vector2.Zero, new Vector2(200f, 80f));
        var button = buttonImage.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Host.Tap(Centre);
        Host.Tap(new Vector2(10f, 10f));
        Host.Step();
        Assert.Equal(worldHears ? 2 : 0, worldTaps);
        Assert.Equal(clicked ? 1 : 0, clicks);
        // Blocking depends on BlocksRaycasts alone: the row that is not interactable still expects
        // true.
        Assert.Equal(blocks, UiInput.PointerOverBlockingUi(new Vector2(10f, 10f)));
    }

    [Fact]
    public void AButtonClicksOnlyWhenPressAndReleaseLandOnIt()
    {
        int worldTaps = 0;
        Input.FingerDown += _ => worldTaps++;
        var canvas = NewCanvas("canvas");
        var image = NewImage("play", canvas.Transform, Vector2.Zero, new Vector2(200f, 80f));
        var button = image.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Host.Runtime.PointerDown(Centre);
        Host.Step();
        Assert.True(button.IsPressed);
        // The image reaches 100 units to each side, so a release at 150 is off it: the press ends
        // without a click.
        Host.Runtime.PointerUp(Centre + new Vector2(150f, 0f));
        Host.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);

        // Press and release within one frame still click, and the release at (90, 30) need not be
        // where the press was, only on the same button.
        Host.Runtime.PointerDown(Centre);
        Host.Runtime.PointerUp(Centre + new Vector2(90f, 30f));
        Host.Step();
        Assert.Equal(1, clicks);

        int deniedClicks = 0;
        button.OnClickWhileDisabled.AddListener(() => deniedClicks++);
        button.Interactable = false;
        Host.Runtime.PointerDown(Centre);
        Host.Step();
        Assert.False(button.IsPressed); // a disabled button shows no press
        Host.Runtime.PointerUp(Centre);
        Host.Step();
        // The press on the disabled button raises OnClickWhileDisabled instead of OnClick, so the
        // first count stays at 1.
        Assert.Equal(1, clicks);
        Assert.Equal(1, deniedClicks);
        Assert.Equal(0, worldTaps); // a disabled button's graphic still covers the world

        // Released away from it, a disabled button hears nothing either.
        Host.Runtime.PointerDown(Centre);
        Host.Runtime.PointerUp(Centre + new Vector2(150f, 0f));
        Host.Step();
        Assert.Equal(1, deniedClicks);

        button.Interactable = true;
        Host.Tap(Centre);
        Host.Step();
        // Enabled again, the button raises OnClick only: clicks goes from 1 to 2 and deniedClicks
        // stays at 1.
        Assert.Equal((2, 1), (clicks, deniedClicks));
    }
}
