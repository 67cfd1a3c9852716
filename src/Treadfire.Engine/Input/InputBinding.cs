namespace Treadfire.Engine.Input;

/// One key or one mouse button that an action is bound to, written in the settings file by name:
/// a key name (<see cref="KeyNames"/>) or <c>MouseLeft</c>, <c>MouseRight</c>, <c>MouseMiddle</c>.
public readonly record struct InputBinding
{
    private static readonly string[] MouseNames = { "MouseLeft", "MouseRight", "MouseMiddle" };

    private InputBinding(Key key, int mouseButton)
    {
        Key = key;
        MouseButton = mouseButton;
    }

    /// The key, or <see cref="Key.None"/> for a mouse button.
    public Key Key { get; }

    /// The mouse button (0 left, 1 right, 2 middle), or -1 for a key.
    public int MouseButton { get; }

    public bool IsMouse => MouseButton >= 0;

    public static InputBinding Of(Key key) => new(key, -1);

    public static InputBinding Mouse(int button) =>
        (uint)button < (uint)MouseNames.Length ? new(Key.None, button) : throw new ArgumentOutOfRangeException(nameof(button));

    public string Name => IsMouse ? MouseNames[MouseButton] : Key.ToString();

    public override string ToString() => Name;

    public static bool TryParse(string? name, out InputBinding binding)
    {
        binding = default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        for (int i = 0; i < MouseNames.Length; i++)
        {
            if (!string.Equals(name, MouseNames[i], StringComparison.OrdinalIgnoreCase)) continue;
            binding = Mouse(i);
            return true;
        }
        if (!KeyNames.TryParse(name, out var key)) return false;
        binding = Of(key);
        return true;
    }

    /// Held this frame.
    public bool IsHeld(InputState input) => IsMouse ? input.GetMouseButton(MouseButton) : Key != Key.None && input.GetKey(Key);

    /// Went down this frame.
    public bool WasPressed(InputState input) => IsMouse ? input.GetMouseButtonDown(MouseButton) : Key != Key.None && input.GetKeyDown(Key);
}
