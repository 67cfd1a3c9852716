using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Input;

/// Replays an <see cref="InputScript"/> as if a player did it: the input source of tests and of
/// <c>--input-script</c> runs (chained after the desktop source there, so the script wins where both
/// speak). Each frame it applies every event whose time has come, by the real (unscaled) clock.
///
/// Every press is seen for at least one frame: when an event would undo something already changed in
/// the same frame (a key's release right after its press, an up right after a down) the rest of the
/// script waits for the next frame. Held keys, the held pointer and extra fingers are reported again
/// every frame, as a real device reports them.
public sealed class ScriptedInput : IInputSource
{
    // Script times are written as decimals and frame times add up in floats; a tenth of a
    // millisecond of slack keeps "0.5" from landing a frame late.
    private const float Slack = 1e-4f;

    private readonly IReadOnlyList<InputScriptEvent> _events;
    private readonly ScreenInfo? _screen;
    private readonly bool[] _heldKeys;
    private readonly bool[] _keysChanged;
    private readonly List<Key> _releasedKeys = new();
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<int> _fingersChanged = new();
    private int _next;
    private bool _pointerKnown;
    private Vector2 _pointer;
    // Mouse buttons: 0 left (the pointer), 1 right, 2 middle.
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonChanged = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private bool _pointerPressedThisFrame;

    /// <param name="screen">When given, positions are scaled from the 1280x720 reference to the
    /// window's actual size (a fullscreen run, say).</param>
    public ScriptedInput(InputScript script, ScreenInfo? screen = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        Script = script;
        _events = script.Events;
        _screen = screen;
        var keyCount = Enum.GetValues<Key>().Length;
        _heldKeys = new bool[keyCount];
        _keysChanged = new bool[keyCount];
    }

    public static ScriptedInput Parse(string text, ScreenInfo? screen = null) => new(InputScript.Parse(text), screen);

    public InputScript Script { get; }

    /// Every event has been replayed.
    public bool IsFinished => _next >= _events.Count;

    public void Poll(InputState state, GameTime time)
    {
        var now = time.UnscaledTime + Slack;
        Array.Clear(_keysChanged);
        _fingersChanged.Clear();
        _releasedKeys.Clear();
        Array.Clear(_buttonChanged);
        Array.Clear(_buttonReleased);
        _pointerPressedThisFrame = false;

        while (_next < _events.Count)
        {
            var e = _events[_next];
            if (e.Time > now || MustWait(e)) break;
            Apply(e, state);
            _next++;
        }

        // Report what the script holds, every frame.
        if (_pointerKnown) state.SetPointer(_pointer);
        for (int b = 0; b < _buttonHeld.Length; b++)
        {
            if (_buttonHeld[b]) state.SetMouseButton(b, true);
            else if (_buttonReleased[b]) state.SetMouseButton(b, false);
        }
        for (int k = 1; k < _heldKeys.Length; k++)
            if (_heldKeys[k]) state.SetKey((Key)k, true);
        foreach (var k in _releasedKeys) state.SetKey(k, false);
        foreach (var kv in _fingers) state.SetTouch(kv.Key, kv.Value);
    }

    /// Whether the event would undo (or blur) a change already made this frame.
    private bool MustWait(in InputScriptEvent e) => e.Action switch
    {
        InputScriptAction.PointerDown or InputScriptAction.PointerUp => _buttonChanged[0],
        InputScriptAction.MouseButtonDown or InputScriptAction.MouseButtonUp => _buttonChanged[e.Button],
        InputScriptAction.PointerMove => _pointerPressedThisFrame,
        InputScriptAction.KeyDown or InputScriptAction.KeyUp => _keysChanged[(int)e.Key],
        InputScriptAction.TouchDown or InputScriptAction.TouchUp => _fingersChanged.Contains(e.FingerId),
        _ => false,
    };

    private void Apply(in InputScriptEvent e, InputState state)
    {
        switch (e.Action)
        {
            case InputScriptAction.PointerDown:
                Press(0, e.Position);
                break;
            case InputScriptAction.MouseButtonDown:
                Press(e.Button, e.Position);
                break;
            case InputScriptAction.PointerMove:
                _pointer = ToWindow(e.Position);
                _pointerKnown = true;
                break;
            case InputScriptAction.PointerUp:
                Release(0);
                break;
            case InputScriptAction.MouseButtonUp:
                Release(e.Button);
                break;
            case InputScriptAction.KeyDown:
                _heldKeys[(int)e.Key] = true;
                _keysChanged[(int)e.Key] = true;
                _releasedKeys.Remove(e.Key);
                break;
            case InputScriptAction.KeyUp:
                if (!_heldKeys[(int)e.Key]) break;
                _heldKeys[(int)e.Key] = false;
                _keysChanged[(int)e.Key] = true;
                _releasedKeys.Add(e.Key);
                break;
            case InputScriptAction.TouchDown:
                _fingers[e.FingerId] = ToWindow(e.Position);
                _fingersChanged.Add(e.FingerId);
                break;
            case InputScriptAction.TouchUp:
                if (_fingers.Remove(e.FingerId)) _fingersChanged.Add(e.FingerId);
                break;
            case InputScriptAction.Scroll:
                state.AddScroll(e.Amount);
                break;
        }
    }

    private void Press(int button, Vector2 at)
    {
        _pointer = ToWindow(at);
        _pointerKnown = true;
        if (!_buttonHeld[button]) _pointerPressedThisFrame = true;
        _buttonHeld[button] = true;
        _buttonChanged[button] = true;
    }

    private void Release(int button)
    {
        if (!_buttonHeld[button]) return;
        _buttonHeld[button] = false;
        _buttonChanged[button] = true;
        _buttonReleased[button] = true;
    }

    private Vector2 ToWindow(Vector2 reference)
    {
        if (_screen is null) return reference;
        return new Vector2(reference.X * _screen.Width / ScreenInfo.ReferenceWidth,
            reference.Y * _screen.Height / ScreenInfo.ReferenceHeight);
    }
}
