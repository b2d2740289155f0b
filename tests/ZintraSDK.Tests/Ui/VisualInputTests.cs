/*
 * Drives popup input widgets much as a user would: a form is built from element descriptions, laid
 * out on a PopupStage, and taps and typed keys go in through the stage's headless host. Form,
 * Where and TapAndType carry that path: build and step once so that a frame exists, find a widget
 * by the name it was drawn under, tap its centre, type, step again. The tests then read widget
 * values, the last drawn frame, or the actions the stage collected. Some skip the pointer and set
 * values on the widgets or through the static VisualObject.popupContext, which is shared state and
 * is used only while a stage is open.
 */
using System.Numerics;
using Engine.InputEvents;
using Engine.Logging;
using Engine.Ui;

namespace ZintraSDK.Tests.Ui;

/// <summary>A sign-up form of real widgets driven through the headless host: taps, key strokes, the click that sends it.</summary>
public class VisualInputTests
{
    /// <summary>
    /// Form gives the button a shallow copy of this, so keys added to the button's action stay out
    /// of the static dictionary. The nested "evt" dictionary is still the same object in each form,
    /// so it must not be changed.
    /// </summary>
    private static readonly Dictionary<string, object?> SignUp = new()
    {
        ["action"] = "sendEvent",
        ["evt"] = new Dictionary<string, object?> { ["kind"] = "signUp" },
        ["campaign"] = 7L,
    };

    /// <summary>
    /// The order of the children is part of the contract: tests reach the name, e-mail and password
    /// inputs as children[0], [1] and [2], and one test expects the input list in this order. The
    /// ids double as the names that Where looks up in the drawn frame.
    /// </summary>
    private static Vbox Form(PopupStage stage, string? checkboxValue = null)
    {
        var factory = new VisualFactory(VisualObject.popupContext, null);
        var form = (Vbox)factory.create(new VboxElement
        {
            children =
            [
                new TextInputElement { id = "name", placeholder = "Name" },
                new TextInputElement { id = "email", placeholder = "E-mail", contentType = "email" },
                new TextInputElement { id = "password", placeholder = "Password", contentType = "password" },
                new CheckboxElement { id = "news", value = checkboxValue },
                new ButtonElement { id = "send", label = "Sign up", onClick = new Dictionary<string, object?>(SignUp) },
            ],
        })!;
        // Layout gives the widgets their places and the step draws them. Where reads the last
        // drawn frame, so without the step a test would have nothing to tap.
        stage.LayOut(form, 400f);
        stage.Host.Step();
        return form;
    }

    /// <summary>
    /// Last picks the entry latest in the frame's list when several share a name, and throws when
    /// nothing was drawn under it, so a misspelt id fails here rather than as a missed tap.
    /// </summary>
    private static Vector2 Where(PopupStage stage, string name) => stage.Host.Drawing.LastFrame.Last(r => r.Name == name).Bounds.Center;

    /// <summary>
    /// The step between tap and typing lets the host handle the tap first, so that the keys go to
    /// the tapped field. The closing step handles the keys before the caller goes on to the next
    /// field.
    /// </summary>
    private static void TapAndType(PopupStage stage, string field, string text)
    {
        stage.Host.Tap(Where(stage, field));
        stage.Host.Step();
        stage.Host.Keyboard.Type(text);
        stage.Host.Step();
    }

    /// <summary>
    /// Follows the whole way from keyboard to callback: the button's own entries (action, evt,
    /// campaign) must arrive unchanged, joined by one entry per input under that input's id.
    /// </summary>
    [Fact]
    public void TypedValuesAndTheCheckboxGoOutWithTheButtonsActionToThePopupCallback()
    {
        using var stage = new PopupStage();
        Form(stage);

        TapAndType(stage, "name", "Marlin");
        TapAndType(stage, "email", "mar lin@reef.sea");
        TapAndType(stage, "password", "s3cret!");
        stage.Host.Tap(Where(stage, "news"));
        stage.Host.Step();
        stage.Host.Tap(Where(stage, "send"));
        stage.Host.Step();

        var sent = Assert.Single(stage.Actions);
        Assert.Equal("sendEvent", sent["action"]);
        Assert.Equal(7L, sent["campaign"]);
        Assert.Equal("signUp", ((Dictionary<string, object?>)sent["evt"]!)["kind"]);
        Assert.Equal(("Marlin", "marlin@reef.sea", "s3cret!", "on"), (sent["name"], sent["email"], sent["password"], sent["news"]));
    }

    /// <summary>
    /// The name, the Tab key and the address are sent with no step between them, so they have to be
    /// handled in the order they came. If the focus moved only after the typing, "dory@sea" would
    /// end up in the name field.
    /// </summary>
    [Fact]
    public void TabMovesTheTypingToTheNextInput()
    {
        using var stage = new PopupStage();
        var form = Form(stage);

        stage.Host.Tap(Where(stage, "name"));
        stage.Host.Step();
        stage.Host.Keyboard.Type("Dory");
        stage.Host.Keyboard.Press(Key.Tab);
        stage.Host.Keyboard.Type("dory@sea");
        stage.Host.Step();

        Assert.Equal(("Dory", "dory@sea"), (((VisualInput)form.children[0]).getValue(), ((VisualInput)form.children[1]).getValue()));
    }

    /// <summary>
    /// Checks both ways a password can get in, typed and set by code. The placeholder "Password" is
    /// drawn exactly once while the field is empty and must be gone once it holds a value.
    /// </summary>
    [Fact]
    public void APasswordInputNeverDrawsItsClearTextButGivesItAsItsValue()
    {
        using var stage = new PopupStage();
        var form = Form(stage);
        var password = (VisualTextInput)form.children[2];
        Assert.Single(stage.Host.Drawing.TextsContaining("Password"));

        TapAndType(stage, "password", "hunter2");
        password.setValue("tuna-fish");
        stage.Host.Step();

        Assert.Equal("tuna-fish", password.getValue());
        Assert.Empty(stage.Host.Drawing.TextsContaining("tuna"));
        Assert.Empty(stage.Host.Drawing.TextsContaining("Password"));
        // "tuna-fish" has 9 characters, hence a run of nine asterisks. The seven typed for
        // "hunter2" would be too few, so this also shows that setValue replaced the typed text.
        Assert.Single(stage.Host.Drawing.TextsContaining("*********"));
        // The text component must not hold the clear text either; only getValue gives it out.
        Assert.DoesNotContain("tuna", password.inputField.TextComponent!.Text);
    }

    /// <summary>
    /// Gives the factory two distinguishable sprites and compares by reference, so the test sees
    /// which of the two objects the image holds, not merely that they look alike.
    /// </summary>
    [Fact]
    public void AnInputShowsItsFocusedPictureWhileItHasTheKeyboard()
    {
        using var stage = new PopupStage();
        var normal = Engine.Graphics.Sprite.Create(new Engine.Graphics.Image(4, 4) { Name = "normal" }, 100f, new(0.5f, 0.5f));
        var focused = Engine.Graphics.Sprite.Create(new Engine.Graphics.Image(4, 4) { Name = "focused" }, 100f, new(0.5f, 0.5f));
        var input = new VisualFactory(VisualObject.popupContext, new AssetBundleResources { m_textFieldNormal = normal, m_textFieldFocused = focused })
            .create(new TextInputElement { id = "name" })!;
        stage.LayOut(input, 400f);
        stage.Host.Step();
        // The picture sits on the input's first child, so a change in the order of the input's
        // children breaks this lookup.
        var image = input.getTransform()!.GetChild(0).GameObject.GetComponent<UiImage>()!;
        Assert.Same(normal, image.Sprite);

        // The drawn entry is found by "normal", the name of the image, and not by the element's id
        // as in Where.
        stage.Host.Tap(stage.Host.Drawing.LastFrame.Last(r => r.Name == "normal").Bounds.Center);
        stage.Host.Step();

        Assert.Same(focused, image.Sprite);
    }

    /// <summary>
    /// Needs layout only and no host step, since the values checked are there as soon as LayOut
    /// returns.
    /// </summary>
    [Fact]
    public void AnInputTakesItsValueSizeMarginsAndPlaceholderFromItsElement()
    {
        using var stage = new PopupStage();
        var input = new VisualTextInput(new TextInputElement
        {
            id = "nick",
            value = "Nemo",
            placeholder = "Your name",
            fontSize = 26,
            margins = new MarginSpec { all = "3", left = "12" },
            placeholderColor = new ColorSpec { r = 1f, a = 0.1f },
        });
        stage.LayOut(input, 360f);

        Assert.Equal(("Nemo", 360f, 48f), (input.getValue(), input.targetWidth!.Value.value, input.targetHeight!.Value.value));
        // "all" sets the four sides to 3 and the more specific "left" overrides it with 12.
        Assert.Equal((12f, 3f, 3f, 3f), (input.marginLeft, input.marginRight, input.marginTop, input.marginBottom));
        Assert.Equal(26f, input.inputField.TextComponent!.FontSize);
        // Colour parts left out of the spec count as 0, and the alpha of 0.1 is replaced by 1, so
        // the placeholder is opaque red.
        Assert.Equal(new Engine.Graphics.Color(1f, 0f, 0f, 1f), input.inputField.Placeholder!.Color);
        // The text is smaller than its field by the margins on both sides: 12 + 3 = 15 across and
        // 3 + 3 = 6 down, written as negative size deltas.
        Assert.Equal(new Vector2(-15f, -6f), input.inputField.TextComponent.GameObject.RectTransform!.SizeDelta);
    }

    /// <summary>
    /// setValue accepts exactly "on" and "off", case included; "yes", "ON", "true" and null leave
    /// the state as it was. An unknown initial value such as "maybe" counts as "off", which is why
    /// the last row ends there.
    /// </summary>
    [Theory]
    [InlineData(null, "on", "on")]
    [InlineData(null, "off", "off")]
    [InlineData("on", "yes", "on")]
    [InlineData("off", "ON", "off")]
    [InlineData("on", null, "on")]
    [InlineData("maybe", "true", "off")]
    public void ACheckboxTakesOnlyOnAndOffAndAnswersOnlyThose(string? initial, string? set, string expected)
    {
        using var stage = new PopupStage();
        var checkbox = new VisualCheckbox("news", initial);

        checkbox.setValue(set);

        Assert.Equal(expected, checkbox.getValue());
        Assert.Equal(expected == "on", checkbox.checkbox.IsOn);
    }

    /// <summary>
    /// The row is 500 wide although its parent offers 800, and the label reads "Label" because the
    /// element's description is not used. The content type "password" keeps "12" out of the
    /// drawing, while getInputValues still reports it and follows a later setValue.
    /// </summary>
    [Fact]
    public void TheOlderLabelledInputIsARowOfLabelAndFieldNamedByItsId()
    {
        using var stage = new PopupStage();
        var input = (VisualLabelledTextInput)new VisualFactory(VisualObject.popupContext, null)
            .create(new InputElement { id = "pin", value = "12", placeholder = "PIN", contentType = "password", description = "not shown" })!;
        stage.LayOut(input, 800f);
        stage.Host.Step();

        Assert.Equal((500f, 48f), (input.targetWidth!.Value.value, input.targetHeight!.Value.value));
        Assert.Equal("Label", input.txt.Text);
        Assert.Empty(stage.Host.Drawing.TextsContaining("12"));
        Assert.Equal("12", VisualObject.popupContext.getInputValues()["pin"]);
        input.setValue("3456");
        Assert.Equal("3456", VisualObject.popupContext.getInputValues()["pin"]);
    }

    /// <summary>
    /// Works without taps or typing: values are set by id from the form, and the context lists the
    /// inputs and the clickable. The password was never set and is sent as an empty string, not
    /// left out.
    /// </summary>
    [Fact]
    public void TheTestAutomationSetsInputsByIdThroughTheirAdapters()
    {
        using var stage = new PopupStage();
        var form = Form(stage);

        form.setInputValue("name", "Bruce");
        form.setInputValue("news", "on");
        Assert.Equal(["Input name", "Input email", "Input password", "Input news"], VisualObject.popupContext.getInputs().Select(i => i.toString()));
        var clickable = Assert.Single(VisualObject.popupContext.getClickables());
        // No host step follows before stage.Actions is read, so the click has to deliver its
        // action before it returns.
        clickable.click();

        Assert.StartsWith("Clickable send {", clickable.toString());
        Assert.Equal(("Bruce", "on", ""), (stage.Actions[0]["name"], stage.Actions[0]["news"], stage.Actions[0]["password"]));
        Assert.Equal(0, Log.ExceptionsLogged);
    }
}
