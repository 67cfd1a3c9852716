namespace Treadfire.Engine.Input;

/// One kind of step of an input script (see <see cref="InputScript"/> for the text form).
public enum InputScriptAction
{
    /// Primary pointer (touch 0, left mouse button) goes down at a position.
    PointerDown,

    /// Primary pointer moves (held or hovering).
    PointerMove,

    /// Primary pointer goes up where it is.
    PointerUp,

    KeyDown,
    KeyUp,

    /// An extra finger (id 1 and up) touches or moves.
    TouchDown,

    /// An extra finger lifts.
    TouchUp,

    /// The mouse wheel turns by an amount (positive away from the player).
    Scroll,

    /// A mouse button (<see cref="InputScriptEvent.Button"/>: 0 left, 1 right, 2 middle) goes down at a
    /// position; for the left button this is the same as <see cref="PointerDown"/>.
    MouseButtonDown,

    /// A mouse button goes up where the pointer is.
    MouseButtonUp,
}
