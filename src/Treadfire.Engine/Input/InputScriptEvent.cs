using System.Numerics;

namespace Treadfire.Engine.Input;

/// One timed step of an input script. <see cref="Time"/> is seconds of real frame time from the start;
/// positions are pixels of the 1280x720 reference window; <see cref="Button"/> is the mouse button of the
/// button events (0 left, 1 right, 2 middle); <see cref="Line"/> is the script line it came from.
public readonly record struct InputScriptEvent(
    float Time,
    InputScriptAction Action,
    Vector2 Position = default,
    Key Key = Key.None,
    int FingerId = 0,
    float Amount = 0f,
    int Line = 0,
    int Button = 0);
