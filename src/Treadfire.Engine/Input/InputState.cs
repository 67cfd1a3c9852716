using System.Numerics;

namespace Treadfire.Engine.Input;

/// What the player does during one frame, as the game reads it: touches with phases, the pointer and
/// its buttons, keys, and the named axes and buttons.
///
/// Sources write raw "held" facts once per frame (<see cref="SetPointer"/>, <see cref="SetMouseButton"/>,
/// <see cref="SetKey"/>, <see cref="SetTouch"/>, <see cref="SetGamepad"/>); the state derives presses,
/// releases and touch phases by comparing with the previous frame. The mouse's left button is touch 0
/// unless the platform reports a real touch with that id.
/// Screen coordinates are window pixels, origin top-left, y down.
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private const int ButtonCount = 3;
    private const int PadButtonCount = (int)PadButton.Back + 1;

    /// Stick travel ignored around the centre, so a worn pad does not creep; the rest of the travel is
    /// stretched to 0..1, so the stick's output starts from nothing at the edge of the dead zone.
    public const float GamepadDeadZone = 0.18f;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _prevButtons = new bool[ButtonCount];
    private readonly bool[] _padButtons = new bool[PadButtonCount];
    private readonly bool[] _prevPadButtons = new bool[PadButtonCount];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _rawTouches = new();
    private readonly Dictionary<int, Vector2> _prevRawTouches = new();
    private readonly List<int> _scratchIds = new();
    private Vector2 _prevPointer;
    private bool _pointerKnown;
    private float _scroll;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public bool GamepadConnected { get; private set; }

    /// True where the player plays with fingers on a touch screen rather than a mouse and keys; the
    /// desktop backend sets it when the platform reports a touch screen as the main pointer. Prompts
    /// and hints follow it ("tap" or "click").
    public bool TouchScreen { get; set; }

    /// Touches of this frame, in finger-id order.
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    /// Mouse buttons: 0 left, 1 right, 2 middle.
    public bool GetMouseButton(int button) => _buttons[button];
    public bool GetMouseButtonDown(int button) => _buttons[button] && !_prevButtons[button];
    public bool GetMouseButtonUp(int button) => !_buttons[button] && _prevButtons[button];

    /// Gamepad buttons (all false without a pad).
    public bool GetPadButton(PadButton button) => _padButtons[(int)button];
    public bool GetPadButtonDown(PadButton button) => _padButtons[(int)button] && !_prevPadButtons[(int)button];

    /// The radial dead zone with the remaining travel rescaled to 0..1 (the one dead zone every
    /// gamepad stick goes through; <see cref="SetGamepad"/> applies it).
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (!(length > GamepadDeadZone)) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return stick / length * scaled;
    }

    /// The primary pointer went down this frame: a new touch, or the left mouse button.
    public bool PrimaryPointerDown
    {
        get
        {
            if (GetMouseButtonDown(0)) return true;
            foreach (var t in _touches) if (t.Phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// Mouse wheel notches turned this frame (positive away from the player), as the device reports them.
    public float ScrollDelta => _scroll;

    /// How far one wheel notch moves the "Mouse ScrollWheel" axis.
    public const float ScrollAxisPerNotch = 0.1f;

    /// How far one window pixel of pointer travel moves the "Mouse X" and "Mouse Y" axes.
    public const float MouseAxisPerPixel = 0.1f;

    /// Named axes: "Horizontal" and "Vertical" (A/D, W/S, arrows, gamepad left stick; -1..1),
    /// "Mouse X" and "Mouse Y" (pointer travel this frame, a tenth per window pixel, y up; they read the
    /// pointer whether or not a button is held), "Mouse ScrollWheel" (a tenth per wheel notch, positive
    /// away from the player). Unknown names read 0.
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Math.Clamp(KeyAxis(Key.D, Key.Right, Key.A, Key.Left) + LeftStick.X, -1f, 1f),
        "Vertical" => Math.Clamp(KeyAxis(Key.W, Key.Up, Key.S, Key.Down) + LeftStick.Y, -1f, 1f),
        "Mouse X" => PointerDelta.X * MouseAxisPerPixel,
        "Mouse Y" => -PointerDelta.Y * MouseAxisPerPixel,
        "Mouse ScrollWheel" => _scroll * ScrollAxisPerNotch,
        _ => 0f,
    };

    /// Named buttons: "Fire1" (left mouse button or Space) and "Fire2" (right mouse button or Tab).
    /// Unknown names read false.
    public bool GetButton(string name) => name switch
    {
        "Fire1" => _buttons[0] || _keys[(int)Key.Space],
        "Fire2" => _buttons[1] || _keys[(int)Key.Tab],
        _ => false,
    };

    /// The named button went down this frame.
    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => GetMouseButtonDown(0) || GetKeyDown(Key.Space),
        "Fire2" => GetMouseButtonDown(1) || GetKeyDown(Key.Tab),
        _ => false,
    };

    private float KeyAxis(Key pos1, Key pos2, Key neg1, Key neg2) =>
        (_keys[(int)pos1] || _keys[(int)pos2] ? 1f : 0f) - (_keys[(int)neg1] || _keys[(int)neg2] ? 1f : 0f);

    // ---- written by input sources ----

    public void SetPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!_pointerKnown)
        {
            _prevPointer = position;
            _pointerKnown = true;
        }
    }

    public void SetMouseButton(int button, bool held) => _buttons[button] = held;
    public void SetKey(Key key, bool held) => _keys[(int)key] = held;
    public void AddScroll(float amount) => _scroll += amount;

    /// The pad's raw sticks (y up); they are read through the one rescaled dead zone.
    public void SetGamepad(bool connected, Vector2 leftStick, Vector2 rightStick)
    {
        GamepadConnected = connected;
        LeftStick = connected ? ApplyDeadZone(leftStick) : Vector2.Zero;
        RightStick = connected ? ApplyDeadZone(rightStick) : Vector2.Zero;
        if (!connected) Array.Clear(_padButtons);
    }

    public void SetPadButton(PadButton button, bool held) => _padButtons[(int)button] = held && GamepadConnected;

    /// A real finger held this frame; sources report every held finger each frame, and one that is not
    /// reported again has ended.
    public void SetTouch(int fingerId, Vector2 position) => _rawTouches[fingerId] = position;

    /// Lifts every finger and key, as when the window loses focus.
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_padButtons);
        _rawTouches.Clear();
    }

    // ---- frame bookkeeping (frame loop) ----

    /// Start of a frame: this frame's facts start as copies of the last ones, except per-frame amounts.
    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_buttons, _prevButtons, ButtonCount);
        Array.Copy(_padButtons, _prevPadButtons, PadButtonCount);
        _prevPointer = PointerPosition;
        _prevRawTouches.Clear();
        foreach (var kv in _rawTouches) _prevRawTouches[kv.Key] = kv.Value;
        _rawTouches.Clear();
        _scroll = 0f;
    }

    /// Called once the sources have polled: derives touch phases.
    internal void EndPoll()
    {
        PointerDelta = PointerPosition - _prevPointer;
        _touches.Clear();
        _scratchIds.Clear();
        foreach (var id in _rawTouches.Keys) _scratchIds.Add(id);
        foreach (var id in _prevRawTouches.Keys) if (!_rawTouches.ContainsKey(id)) _scratchIds.Add(id);
        var mouseIsTouch = !_rawTouches.ContainsKey(0) && !_prevRawTouches.ContainsKey(0)
                           && (_buttons[0] || _prevButtons[0]);
        if (mouseIsTouch) _scratchIds.Add(0);
        _scratchIds.Sort();
        foreach (var id in _scratchIds)
        {
            if (mouseIsTouch && id == 0 && !_rawTouches.ContainsKey(0) && !_prevRawTouches.ContainsKey(0))
            {
                var phase = !_prevButtons[0] ? TouchPhase.Began
                    : !_buttons[0] ? TouchPhase.Ended
                    : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch(0, PointerPosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase));
                continue;
            }
            var now = _rawTouches.TryGetValue(id, out var p);
            var before = _prevRawTouches.TryGetValue(id, out var q);
            if (now && !before) _touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
            else if (now) _touches.Add(new Touch(id, p, p - q, p == q ? TouchPhase.Stationary : TouchPhase.Moved));
            else _touches.Add(new Touch(id, q, Vector2.Zero, TouchPhase.Ended));
        }
    }
}
