using System.Numerics;
using Raylib_cs;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;

namespace Treadfire.Desktop;

/// Reads the window's mouse, keyboard, touch points and first gamepad into the frame's input state.
/// The desktop host polls it at the start of every frame; raylib gathered the events at the end of
/// the previous frame, so what the game sees is fixed for the whole frame. The mouse is touch 0 (the
/// input state makes that touch from the left button); real touch points are passed on only when the
/// platform reports more than the mouse's own emulated one. A scripted source, when given, is polled
/// after the real devices, so whatever it sets wins.
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private readonly IInputSource? _scripted;
    private bool _wasFocused = true;

    public RaylibInputSource(IInputSource? scripted = null) => _scripted = scripted;

    public void Poll(InputState state, GameTime time)
    {
        var focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused) state.ReleaseAll();
        _wasFocused = focused;

        state.SetPointer(Raylib.GetMousePosition());
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) state.AddScroll(wheel);

        // The first pad that is plugged in, looked for every frame: one plugged in during play (or
        // after another was pulled out) is picked up at once, whatever slot the system gave it.
        var padIndex = FirstGamepad();
        var pad = padIndex >= 0;
        for (int k = 1; k < KeyMap.Length; k++)
        {
            bool held = Raylib.IsKeyDown(KeyMap[k]);
            // The pad's start button pauses like Escape.
            if (k == (int)Key.Escape && pad) held = held || Raylib.IsGamepadButtonDown(padIndex, GamepadButton.MiddleRight);
            state.SetKey((Key)k, held);
        }

        if (pad)
        {
            // Raylib's stick y grows downwards; the game's sticks point up for forward. The input state
            // applies the one dead zone.
            var left = new Vector2(Raylib.GetGamepadAxisMovement(padIndex, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(padIndex, GamepadAxis.LeftY));
            var right = new Vector2(Raylib.GetGamepadAxisMovement(padIndex, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(padIndex, GamepadAxis.RightY));
            state.SetGamepad(true, left, right);
            state.SetPadButton(PadButton.South, Raylib.IsGamepadButtonDown(padIndex, GamepadButton.RightFaceDown));
            state.SetPadButton(PadButton.East, Raylib.IsGamepadButtonDown(padIndex, GamepadButton.RightFaceRight));
            state.SetPadButton(PadButton.West, Raylib.IsGamepadButtonDown(padIndex, GamepadButton.RightFaceLeft));
            state.SetPadButton(PadButton.North, Raylib.IsGamepadButtonDown(padIndex, GamepadButton.RightFaceUp));
            state.SetPadButton(PadButton.Start, Raylib.IsGamepadButtonDown(padIndex, GamepadButton.MiddleRight));
            state.SetPadButton(PadButton.Back, Raylib.IsGamepadButtonDown(padIndex, GamepadButton.MiddleLeft));
        }
        else
        {
            state.SetGamepad(false, Vector2.Zero, Vector2.Zero);
        }

        // On a desktop the platform turns the held left button into one touch at the mouse: that one
        // is already touch 0, so only a real multi-touch screen's points are passed on.
        var touches = Raylib.GetTouchPointCount();
        if (touches > 1 || (touches == 1 && !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            for (int i = 0; i < touches; i++)
                state.SetTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }

        _scripted?.Poll(state, time);
    }

    private const int GamepadSlots = 4;

    private static int FirstGamepad()
    {
        for (int i = 0; i < GamepadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.F12 + 1];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
