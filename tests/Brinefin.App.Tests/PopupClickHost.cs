using System.Numerics;
using Engine.Cameras;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Ui;
using TestSupport.Display;
using ZintraSDK;

namespace Brinefin.App.Tests;

/// <summary>
/// The app's window host, with a player's mouse on the X display: it closes the welcome by its close
/// button, clicks the main menu's Zintra button, then the SDK menu's "Sign up", and ends once the form
/// that click asks for is on screen. Clicks go through xdotool off the frame thread, so the frames go on
/// while the X server delivers them to the window.
/// </summary>
internal sealed class PopupClickHost(IFrameHost inner) : IFrameHost
{
    private const string SignUpTitle = "Sign up";

    // Frames after a click before the same step clicks again: a click the screen was not ready for.
    private const int RetryFrames = 300 * 5;

    private Task? clicking;
    private int sinceClick;

    /// <summary>Popup titles on screen, each once, in the order met.</summary>
    public List<string> Seen { get; } = new();

    /// <summary>The game had logged the main menu's Zintra button by the time the SDK menu showed.</summary>
    public bool MenuFromItsButton { get; private set; }

    public bool QuitRequested => inner.QuitRequested || Seen.Contains(SignUpTitle);

    public void RunFrame()
    {
        inner.RunFrame();
        sinceClick++;
        var popups = ZintraPopupManager.instance;
        if (popups is { awaitingAnswer: true, popupOpen: { } title } && popups.transitions is not { FadingIn: true }
            && !Seen.Contains(title))
        {
            Seen.Add(title);
            MenuFromItsButton |= title == "Zintra" && Log.Contains("Zintra Clicked...");
            sinceClick = RetryFrames;
        }

        if (clicking is { IsCompleted: false } || sinceClick < RetryFrames)
        {
            return;
        }

        clicking?.Wait();
        var target = popups?.popupOpen switch
        {
            "Welcome" when popups.getCurrentPopup()?.closeButton is { } close => CentreOf(close),
            "Zintra" when Labelled(popups.getCurrentPopup(), SignUpTitle) is { } signUp => CentreOf(signUp),
            null when Seen.Contains("Welcome") && GameObject.Find("ZintraButton") is { } menuButton && Camera.Main is { } camera =>
                Flat(camera.WorldToScreenPoint(menuButton.Transform.Position)),
            _ => (Vector2?)null,
        };
        if (target is { } point)
        {
            sinceClick = 0;
            clicking = Task.Run(() => Click(point));
        }
    }

    public void Dispose()
    {
        clicking?.Wait();
        inner.Dispose();
    }

    /// <summary>A click at a screen point (origin bottom-left, y up) of the 540 by 960 virtual screen.</summary>
    private static void Click(Vector2 point)
    {
        var window = XInput.InProcess.WindowOf(Environment.ProcessId);
        XInput.InProcess.ZeroLengthClick(window, window.Over(point.X, point.Y));
    }

    private static UiButton? Labelled(ZintraWindow2? window, string label)
    {
        foreach (var clickable in window?.getClickables() ?? [])
        {
            if (clickable is Zw2Clickable { visualObject: VisualButton button } && button.label == label)
            {
                return button.uiButton;
            }
        }

        return null;
    }

    private static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    /// <summary>The screen point at the centre of a canvas button, as its canvas lays it out.</summary>
    private static Vector2 CentreOf(Component target)
    {
        var canvas = target.GetComponentInParent<Canvas>()!;
        var space = SpaceOf(target.GameObject.RectTransform!, canvas);
        return space.ToScreenPoint(space.Min + space.Size * 0.5f);
    }

    private static UiSpace SpaceOf(Transform node, Canvas canvas) =>
        node == canvas.Transform || node.Parent is not { } parent ? canvas.RootSpace() : SpaceOf(parent, canvas).Child(node);
}
