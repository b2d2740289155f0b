using Engine.Core;
using Engine.InputEvents;
using Engine.Randomness;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Play.Pilot;

/// <summary>
/// How the screen pilot answers an SDK popup, as a player would and only by taps and keys: it reads the
/// popup a moment, then presses its first button where it shows (the SDK menu it leaves by "Close"). A guest signs up once, from the SDK
/// menu: it clicks each field of the form and types its text key by key, then presses "Sign up". A form
/// it does not mean to fill, and now and then any other popup, it closes by its close button.
/// </summary>
public sealed class PG_PopupVisit
{
    public const string MenuTitle = "Zintra";
    public const string SignUpLabel = "Sign up";
    public const string CloseLabel = "Close";

    private const string GuestType = "anonymous";
    private const string PasswordText = "Deep-Sea-42";

    /// <summary>The fields of the sign-up form, in the order a player fills them.</summary>
    private static readonly string[] SignUpFields = ["userName", "email", "password1", "password2"];

    private readonly RandomSource _random;
    private readonly string[] _typed = new string[SignUpFields.Length];
    private PG_PilotHabits _habits = PG_PilotHabits.Default;
    private VirtualKeyboard? _keyboard;
    private EngineRuntime? _keyboardOf;
    private ZintraWindow2? _window;
    private float _readUntil;
    private int _step;
    private bool _signUpDone;

    public PG_PopupVisit(RandomSource random) => _random = random;

    public PG_PilotHabits Habits { set => _habits = value; }

    /// <summary>The player is a guest who has not tried to sign up in this session: the SDK menu is worth a visit.</summary>
    public bool WantsToSignUp => !_signUpDone && ZintraContext.userManager?.getUserStatus() is { userType: GuestType, userId: not null };

    /// <summary>One step with a popup waiting for an answer: true when it tapped or typed.</summary>
    public bool Step(ZintraPopupManager popups, float now)
    {
        var window = popups.getCurrentPopup();
        if (window == null)
        {
            return false;
        }

        if (window != _window)
        {
            _window = window;
            _step = 0;
            _readUntil = now + _random.Range(_habits.PopupReadMin, _habits.PopupReadMax);
        }

        if (now < _readUntil)
        {
            return false;
        }

        if (HasInput(window, SignUpFields[^1]))
        {
            return WantsToSignUp ? FillTheSignUp(window) : PG_PilotTouch.TryPress(window.closeButton);
        }

        if (window.getInputs().Count > 0)
        {
            return PG_PilotTouch.TryPress(window.closeButton);
        }

        if (popups.popupOpen == MenuTitle)
        {
            // The menu's other buttons (log out, give) are not a passing player's.
            return PG_PilotTouch.TryPress(ButtonLabelled(window, WantsToSignUp ? SignUpLabel : CloseLabel) ?? window.closeButton);
        }

        var first = _random.Value < _habits.PopupCloseChance ? null : FirstActionButton(window);
        return PG_PilotTouch.TryPress(first ?? window.closeButton);
    }

    /// <summary>Even steps click a field, odd steps type into it once it has the focus; the last presses "Sign up".</summary>
    private bool FillTheSignUp(ZintraWindow2 window)
    {
        var index = _step / 2;
        if (index >= SignUpFields.Length)
        {
            if (!PG_PilotTouch.TryPress(ButtonLabelled(window, SignUpLabel)))
            {
                return false;
            }

            _signUpDone = true;
            return true;
        }

        if (FieldOf(window, SignUpFields[index]) is not { } field)
        {
            return false;
        }

        if (_step % 2 == 0)
        {
            if (!PG_PilotTouch.TryFocus(field))
            {
                return false;
            }

            _step++;
            return true;
        }

        if (!field.IsFocused)
        {
            // The click did not take; click again.
            _step--;
            return false;
        }

        Keyboard().Type(TextFor(index));
        _step++;
        return true;
    }

    private string TextFor(int index)
    {
        if (_typed[index] == null)
        {
            var id = ZintraContext.userManager?.getUserStatus()?.userId ?? "guest";
            var tag = id.Length > 8 ? id[..8] : id;
            _typed[0] = "Swimmer " + tag;
            _typed[1] = "swimmer." + tag + "@example.com";
            _typed[2] = PasswordText;
            _typed[3] = PasswordText;
        }

        return _typed[index];
    }

    private VirtualKeyboard Keyboard()
    {
        var runtime = EngineRuntime.Current!;
        if (_keyboard == null || !ReferenceEquals(_keyboardOf, runtime))
        {
            _keyboard = new VirtualKeyboard(runtime);
            _keyboardOf = runtime;
        }

        return _keyboard;
    }

    private static bool HasInput(ZintraWindow2 window, string id) => FieldOf(window, id) != null;

    private static UiTextField? FieldOf(ZintraWindow2 window, string id)
    {
        foreach (var input in window.getInputs())
        {
            if (input is Zw2Input { id: var inputId, visualObject: VisualTextInput text } && inputId == id)
            {
                return text.inputField;
            }
        }

        return null;
    }

    private static UiButton? ButtonLabelled(ZintraWindow2 window, string label)
    {
        foreach (var clickable in window.getClickables())
        {
            if (clickable is Zw2Clickable { visualObject: VisualButton button } && button.label == label)
            {
                return button.uiButton;
            }
        }

        return null;
    }

    /// <summary>The popup's own first button: "OK", "Great!", "Try again" and the like.</summary>
    private static UiButton? FirstActionButton(ZintraWindow2 window)
    {
        foreach (var clickable in window.getClickables())
        {
            if (clickable is Zw2Clickable { visualObject: VisualButton button })
            {
                return button.uiButton;
            }
        }

        return null;
    }
}
