/*
 * Turns queued pointer, key, text and scroll events into input state that game code can poll for
 * one frame. The Enqueue methods only append to a queue; ProcessEvents clears the previous frame's
 * flags, then applies the waiting events in order, updating the state and calling the UI router
 * and the finger handlers as it goes. EndFrame must follow later in the frame to let go of keys
 * queued as single presses. The state sits in a State object of the active runtime, and the static
 * members just forward to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.InputEvents;

/// <summary>
/// Input for the current frame. Hosts queue events between frames; the frame's first phase applies
/// them in order and raises <see cref="FingerDown"/>. Positions are screen pixels, origin bottom-left.
/// </summary>
public static class Input
{
    /// <summary>
    /// Resolved on each access, so handlers, held keys and queued events belong to the runtime that
    /// was active when they were set.
    /// </summary>
    private static State S => EngineRuntime.Active.InputState;

    internal enum EventKind
    {
        PointerDown,
        PointerUp,
        PointerMove,
        KeyDown,
        KeyUp,
        KeyPress,
        Text,
        Scroll,
    }

    /// <summary>
    /// Holds the fields of every kind of event; the Enqueue methods fill those their kind uses and
    /// leave the rest at neutral values.
    /// </summary>
    internal readonly record struct QueuedEvent(EventKind Kind, Vector2 Position, Key Key, char Character, float Amount);

    /// <summary>
    /// Sizes the arrays that are indexed by (int)key, so Key's values must run from 0 without gaps
    /// or the highest ones would fall outside.
    /// </summary>
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static bool[] Held => S.Held;
    private static bool[] DownThisFrame => S.DownThisFrame;
    private static bool[] UpThisFrame => S.UpThisFrame;
    private static List<QueuedEvent> Queue => S.Queue;
    private static List<Key> ReleaseAtFrameEnd => S.ReleaseAtFrameEnd;
    /// <summary>
    /// Reused from frame to frame and exposed live through KeyStrokes, so a caller that wants the
    /// strokes beyond this frame must copy them.
    /// </summary>
    private static List<KeyStroke> Strokes => S.Strokes;
    private static System.Text.StringBuilder Typed => S.Typed;

    /// <summary>Raised in the frame's input phase for every press the UI did not claim.</summary>
    public static event Action<Vector2>? FingerDown
    {
        // Subscribes on the active runtime's state, so a handler does not carry over to another
        // runtime.
        add => S.FingerDown += value;
        remove => S.FingerDown -= value;
    }

    /// <summary>Raised in the input phase for every release.</summary>
    public static event Action<Vector2>? FingerUp
    {
        add => S.FingerUp += value;
        remove => S.FingerUp -= value;
    }

    /// <summary>The canvas UI's event system, set by the UI layer.</summary>
    public static IPointerRouter? PointerRouter
    {
        get => S.PointerRouter;
        set => S.PointerRouter = value;
    }

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool IsPointerHeld => S.IsPointerHeld;

    /// <summary>
    /// Set for every applied press, including one the UI claims; only the FingerDown event is
    /// withheld then.
    /// </summary>
    public static bool PointerDownThisFrame => S.PointerDownThisFrame;

    public static bool PointerUpThisFrame => S.PointerUpThisFrame;

    /// <summary>
    /// Sum of the frame's scroll events: amounts of 2 and -0.5 give 1.5.
    /// </summary>
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => S.TypedText;

    /// <summary>
    /// This frame's key-downs and typed characters in the order they came, for text fields: a Backspace
    /// and a character in one frame mean different things in either order.
    /// </summary>
    public static IReadOnlyList<KeyStroke> KeyStrokes => Strokes;

    /// <summary>
    /// Events waiting for the next input phase. Automation that taps from a frame's later phases checks
    /// it so that its tap never lands together with one queued earlier in the same frame.
    /// </summary>
    public static int PendingEvents => Queue.Count;

    /// <summary>
    /// True only in the frame where the key went from up to down. A press and release applied in
    /// one frame leave this and GetKeyUp true while GetKey is already false.
    /// </summary>
    public static bool GetKeyDown(Key key) => DownThisFrame[(int)key];

    public static bool GetKeyUp(Key key) => UpThisFrame[(int)key];

    public static bool GetKey(Key key) => Held[(int)key];

    internal static void EnqueuePointerDown(Vector2 position) => Queue.Add(new QueuedEvent(EventKind.PointerDown, position, Key.None, '\0', 0f));

    internal static void EnqueuePointerUp(Vector2 position) => Queue.Add(new QueuedEvent(EventKind.PointerUp, position, Key.None, '\0', 0f));

    internal static void EnqueuePointerMove(Vector2 position) => Queue.Add(new QueuedEvent(EventKind.PointerMove, position, Key.None, '\0', 0f));

    internal static void EnqueueScroll(Vector2 position, float amount) => Queue.Add(new QueuedEvent(EventKind.Scroll, position, Key.None, '\0', amount));

    internal static void EnqueueKeyDown(Key key) => Queue.Add(new QueuedEvent(EventKind.KeyDown, default, key, '\0', 0f));

    internal static void EnqueueKeyUp(Key key) => Queue.Add(new QueuedEvent(EventKind.KeyUp, default, key, '\0', 0f));

    /// <summary>Down in the next frame, released when that frame ends.</summary>
    internal static void EnqueueKeyPress(Key key) => Queue.Add(new QueuedEvent(EventKind.KeyPress, default, key, '\0', 0f));

    internal static void EnqueueText(char c) => Queue.Add(new QueuedEvent(EventKind.Text, default, Key.None, c, 0f));

    /// <summary>The frame's input phase.</summary>
    internal static void ProcessEvents()
    {
        // Only the per-frame values are reset; Held, IsPointerHeld and PointerPosition carry over
        // until an event changes them.
        Array.Clear(DownThisFrame);
        Array.Clear(UpThisFrame);
        S.PointerDownThisFrame = false;
        S.PointerUpThisFrame = false;
        S.ScrollDelta = 0f;
        Typed.Clear();
        Strokes.Clear();
        // Handlers may queue input themselves (tests, automation); those wait for the next frame.
        int count = Queue.Count;
        // Indexing up to the saved count lets handlers append during the loop, which would make a
        // foreach throw.
        for (int i = 0; i < count; i++)
        {
            Apply(Queue[i]);
        }
        // Removes just the applied events. With 3 applied and 1 added by a handler, that one moves
        // to the front for the next frame.
        Queue.RemoveRange(0, count);
        S.TypedText = Typed.Length == 0 ? "" : Typed.ToString();
    }

    /// <summary>
    /// Releases the keys queued by EnqueueKeyPress, so they read as held through the whole frame.
    /// It leaves UpThisFrame alone, so this release does not show in GetKeyUp.
    /// </summary>
    internal static void EndFrame()
    {
        foreach (var key in ReleaseAtFrameEnd)
        {
            Held[(int)key] = false;
        }
        ReleaseAtFrameEnd.Clear();
    }

    /// <summary>
    /// Applies one event. State is updated before any handler is called, so handlers see the new
    /// position and flags, and handler exceptions are caught so that ProcessEvents still reaches
    /// the removal of applied events; otherwise they would be applied again next frame.
    /// </summary>
    private static void Apply(in QueuedEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.PointerDown:
                S.PointerPosition = e.Position;
                S.IsPointerHeld = true;
                S.PointerDownThisFrame = true;
                RaisePointerDown(e.Position);
                break;
            case EventKind.PointerUp:
                S.PointerPosition = e.Position;
                S.IsPointerHeld = false;
                S.PointerUpThisFrame = true;
                // The UI router hears of the release first, and FingerUp follows whether or not
                // the UI had claimed the press.
                Guard(static p => PointerRouter?.PointerUp(p), e.Position);
                Guard(static p => S.FingerUp?.Invoke(p), e.Position);
                break;
            case EventKind.PointerMove:
                S.PointerPosition = e.Position;
                Guard(static p => PointerRouter?.PointerMove(p), e.Position);
                break;
            case EventKind.Scroll:
                S.ScrollDelta += e.Amount;
                // Has its own try block because Guard passes on only a position, while the router
                // also needs the amount.
                try
                {
                    PointerRouter?.Scroll(e.Position, e.Amount);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
                break;
            case EventKind.KeyDown:
                Press(e.Key);
                break;
            case EventKind.KeyPress:
                Press(e.Key);
                // Added even when the key was already held, so a press queued on a held key also
                // releases it at the end of the frame.
                ReleaseAtFrameEnd.Add(e.Key);
                break;
            case EventKind.KeyUp:
                // A release of a key that is not held is ignored, so GetKeyUp reports only real
                // transitions.
                if (Held[(int)e.Key])
                {
                    Held[(int)e.Key] = false;
                    UpThisFrame[(int)e.Key] = true;
                }
                break;
            case EventKind.Text:
                Typed.Append(e.Character);
                // Recorded in the same list as key-downs to keep their relative order; Key.None
                // marks it as a character, and it carries no modifiers.
                Strokes.Add(new KeyStroke(Key.None, e.Character));
                break;
        }
    }

    /// <summary>
    /// Repeated key-downs of a held key change nothing: two in a row without a release give one
    /// stroke and one down flag.
    /// </summary>
    private static void Press(Key key)
    {
        if (!Held[(int)key])
        {
            DownThisFrame[(int)key] = true;
            // Read before the key itself is marked as held, so the stroke for LeftControl does not
            // list Control, while a following V does.
            Strokes.Add(new KeyStroke(key, '\0') { Modifiers = HeldModifiers() });
        }
        Held[(int)key] = true;
    }

    /// <summary>
    /// Either side's key sets the flag, and the flags combine: Shift (1) with Control (2) gives 3.
    /// </summary>
    private static KeyModifiers HeldModifiers()
    {
        var held = KeyModifiers.None;
        if (Held[(int)Key.LeftShift] || Held[(int)Key.RightShift])
        {
            held |= KeyModifiers.Shift;
        }
        if (Held[(int)Key.LeftControl] || Held[(int)Key.RightControl])
        {
            held |= KeyModifiers.Control;
        }
        if (Held[(int)Key.LeftAlt] || Held[(int)Key.RightAlt])
        {
            held |= KeyModifiers.Alt;
        }
        return held;
    }

    private static void RaisePointerDown(Vector2 position)
    {
        // Stays false when there is no router or the router throws, so the press then goes to
        // FingerDown.
        bool claimed = false;
        try
        {
            claimed = PointerRouter?.PointerDown(position) ?? false;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        if (!claimed)
        {
            Guard(static p => S.FingerDown?.Invoke(p), position);
        }
    }

    /// <summary>
    /// Logs what a handler throws and carries on. Callers pass static lambdas, which capture
    /// nothing, so the position is handed over as an argument.
    /// </summary>
    private static void Guard(Action<Vector2> call, Vector2 position)
    {
        try
        {
            call(position);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal string TypedText = "";
        internal Vector2 PointerPosition;
        internal bool IsPointerHeld;
        internal bool PointerDownThisFrame;
        internal bool PointerUpThisFrame;
        internal float ScrollDelta;
        internal IPointerRouter? PointerRouter;
        /// <summary>
        /// Keys down right now, as opposed to the two arrays below, which hold only this frame's
        /// changes.
        /// </summary>
        internal readonly bool[] Held = new bool[KeyCount];
        internal readonly bool[] DownThisFrame = new bool[KeyCount];
        internal readonly bool[] UpThisFrame = new bool[KeyCount];
        internal readonly List<QueuedEvent> Queue = new();
        internal readonly List<Key> ReleaseAtFrameEnd = new();
        internal readonly List<KeyStroke> Strokes = new();
        internal readonly System.Text.StringBuilder Typed = new();
        internal Action<Vector2>? FingerDown;
        internal Action<Vector2>? FingerUp;
    }
}
