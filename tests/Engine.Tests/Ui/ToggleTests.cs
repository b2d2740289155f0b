/*
 * Drives a toggle in a headless scene through taps and direct sets, then reads its value, its
 * listeners' calls and what was drawn. The constructor builds the same scene for each test: a 30
 * by 30 box holding the toggle, with a 24 by 24 checkmark as its child. Tests tap the screen
 * centre and step the host before they check the result.
 */
using System.Numerics;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class ToggleTests : EngineFixture
{
    private readonly UiToggle toggle;
    private readonly UiImage checkmark;

    public ToggleTests()
    {
        var canvas = UiScene.Canvas();
        var box = UiScene.Image("box", canvas.Transform, Vector2.Zero, new Vector2(30f, 30f));
        checkmark = UiScene.Image("check", box.Transform, Vector2.Zero, new Vector2(24f, 24f));
        // The checkmark covers the middle of the box, so it must not take the tap meant for the
        // toggle.
        checkmark.RaycastTarget = false;
        toggle = box.AddComponent<UiToggle>();
        toggle.Checkmark = checkmark;
        Host.Step();
    }

    [Fact]
    public void AClickFlipsItAndTheCheckmarkIsDrawnOnlyWhileOn()
    {
        var changes = new List<bool>();
        // The listener reads IsOn while it is being called, so the list also proves that the value
        // changes before listeners hear of it.
        toggle.OnValueChanged.AddListener(() => changes.Add(toggle.IsOn));
        Host.Step();
        Assert.Equal(-1, Host.Drawing.IndexOf("check"));

        Host.Tap(UiScene.ScreenCentre);
        Host.Step();
        Assert.True(toggle.IsOn);
        // A later index means drawn later, so the checkmark lies over its box.
        Assert.True(Host.Drawing.IndexOf("check") > Host.Drawing.IndexOf("box"));

        Host.Tap(UiScene.ScreenCentre);
        Host.Step();
        Assert.Equal([true, false], changes);
        Assert.Equal(-1, Host.Drawing.IndexOf("check"));
    }

    [Fact]
    public void SettingTellsListenersOnlyOfChangesAndSetWithoutNotifyTellsNone()
    {
        var changes = 0;
        toggle.OnValueChanged.AddListener(() => changes++);
        // The toggle starts off, so of these three sets only the second is a change.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal(1, changes);
        // The result tells whether the value changed: true from on to off, false for the repeat.
        Assert.True(toggle.SetWithoutNotify(false));
        Assert.False(toggle.SetWithoutNotify(false));
        Assert.Equal(1, changes);
        Assert.False(checkmark.Enabled);
    }

    [Fact]
    public void ANonInteractableToggleStaysAsItIs()
    {
        toggle.GetComponent<UiButton>()!.Interactable = false;
        Host.Tap(UiScene.ScreenCentre);
        Host.Step();
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void ACopyFlipsOnlyItself()
    {
        var copy = GameObject.Instantiate(toggle.GameObject, toggle.Transform.Parent).GetComponent<UiToggle>()!;
        // At 100 units up the 30-unit boxes do not overlap, so the tap can reach the copy alone.
        copy.GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, 100f);
        Host.Step();
        Host.Tap(UiScene.ScreenCentre + new Vector2(0f, 100f));
        Host.Step();
        Assert.Equal((false, true), (toggle.IsOn, copy.IsOn));
    }
}
