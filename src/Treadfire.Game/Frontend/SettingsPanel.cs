using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Match;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The settings screen: one panel over whatever is showing (the battle's pause page, the menu's
/// options), with the sound and picture settings on the left and the controls on the right. Every
/// value lives in the runtime's <see cref="Settings"/> (saved to settings.json) or in the profile
/// (the sound and music switches, the control mode, the camera view); this panel only steps them and
/// shows what they hold, refreshing whenever the settings say they changed. A binding button waits
/// for the next key or mouse button (Escape gives up); a key already bound elsewhere swaps places.
/// Escape or BACK closes it; the arrow keys, Tab and Enter work it without a mouse. Built and opened
/// by the settings template; takes the back key from the pages under it while it shows.
public sealed class SettingsPanel : Behaviour
{
    public const string Title = "SETTINGS";
    public const string WaitingForKey = "press a key…";
    public const string RestartNote = "Anti-aliasing takes effect the next time the game starts.";

    /// Render scales offered, null being the game's own choice for the machine.
    public static readonly float?[] RenderScales = [null, 0.5f, 0.6f, 0.75f, 0.85f, 1f];

    public const int VolumeStep = 10;

    /// The left column: sound and picture.
    public static readonly SettingsRow[] PictureRows =
    [
        new("Music", p => OnOff(ProfileKeys.MusicEnabled.IsOne(p.Store)), (p, _) => p.Flip(ProfileKeys.MusicEnabled)),
        new("Music volume", p => p.Settings.MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (p, d) => p.Settings.MusicVolume += d * VolumeStep, p => p.Settings.MusicVolume / 100f),
        new("Sound", p => OnOff(ProfileKeys.SoundEnabled.IsOne(p.Store)), (p, _) => p.Flip(ProfileKeys.SoundEnabled)),
        new("Sound volume", p => p.Settings.SoundVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (p, d) => p.Settings.SoundVolume += d * VolumeStep, p => p.Settings.SoundVolume / 100f),
        new("Window", p => WindowName(p.Settings.WindowMode), (p, d) => p.Settings.WindowMode = Cycle(p.Settings.WindowMode, d)),
        new("Anti-aliasing", p => AntiAliasingName(p.Settings.AntiAliasing), (p, d) => p.Settings.AntiAliasing = Cycle(p.Settings.AntiAliasing, d)),
        new("3D resolution", p => ScaleName(p.Settings.RenderScale), (p, d) => p.Settings.RenderScale = Cycle(RenderScales, p.Settings.RenderScale, d)),
        new("Frame rate cap", p => p.Settings.FrameCap == 0 ? "Off" : p.Settings.FrameCap + " fps",
            (p, d) => p.Settings.FrameCap = Cycle(Settings.FrameCaps, p.Settings.FrameCap, d)),
        new("Pause in background", p => OnOff(p.Settings.PauseWhenUnfocused), (p, _) => p.Settings.PauseWhenUnfocused = !p.Settings.PauseWhenUnfocused),
        new("Show frame rate (F3)", p => OnOff(p.Settings.ShowFrameRate), (p, _) => p.Settings.ShowFrameRate = !p.Settings.ShowFrameRate),
    ];

    /// The right column's steppers, above the key bindings.
    public static readonly SettingsRow[] ControlRows =
    [
        new("Control mode", p => ProfileKeys.Controls.IsOne(p.Store) ? "Two sticks" : "Stick + pointer",
            (p, _) => ProfileKeys.Controls.Set(p.Store, ProfileKeys.Controls.IsOne(p.Store) ? 0 : 1)),
        new("Camera", p => ProfileKeys.CameraView.Get(p.Store) == 2 ? "Close" : "Wide", (p, _) => p.FlipCameraView()),
        new("Camera distance", p => ProfileKeys.CameraZoom.Get(p.Store) + "%", (p, d) => p.StepCameraZoom(d)),
    ];

    /// The camera distance's range and step, in percent of the views' own framing (the wheel's range).
    public const int MinCameraZoom = 100;
    public const int MaxCameraZoom = 260;
    public const int CameraZoomStep = 20;

    /// The bindings shown, in order, with their captions.
    public static readonly (BindingAction Action, string Caption)[] BindingRows =
    [
        (BindingAction.DriveUp, "Drive forward"),
        (BindingAction.DriveDown, "Drive back"),
        (BindingAction.DriveLeft, "Drive left"),
        (BindingAction.DriveRight, "Drive right"),
        (BindingAction.Fire, "Fire"),
        (BindingAction.Pause, "Pause"),
        (BindingAction.CameraView, "Camera view"),
        (BindingAction.Screenshot, "Screenshot"),
    ];

    // Wired by the template: the value texts and bars of each row, the binding buttons' captions.
    public Text?[] pictureValues = new Text?[PictureRows.Length];
    public Image?[] pictureBars = new Image?[PictureRows.Length];
    public Text?[] controlValues = new Text?[ControlRows.Length];
    public Text?[] bindingValues = new Text?[BindingRows.Length];

    /// One highlight per focusable item, in keyboard order: the left column's rows, the right
    /// column's rows and bindings, RESET KEYS, BACK. Shown only for the focused item.
    public Entity?[] focusMarks = new Entity?[FocusCount];

    /// How many items the keyboard can focus.
    public static int FocusCount => PictureRows.Length + ControlRows.Length + BindingRows.Length + 2;

    /// Called once the panel has closed (the page under it takes over again).
    public Action? onClosed;

    private int capturing = -1;
    private int focus = -1;

    /// The item the keyboard is on, or -1 before the first arrow or Tab.
    public int FocusIndex => focus;
    private Action<Settings>? onSettingsChanged;
    private bool closed;

    public Settings Settings => Runtime.Settings;

    public new KeyStore Store => Runtime.Store;

    /// The binding row waiting for a key, or -1.
    public int CapturingRow => capturing;

    protected override void Awake()
    {
        onSettingsChanged = _ => Refresh();
        Settings.Changed += onSettingsChanged;
        Runtime.UI.ModalScreen = Entity;
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        if (onSettingsChanged is not null) Settings.Changed -= onSettingsChanged;
        if (ReferenceEquals(Runtime.UI.ModalScreen, Entity)) Runtime.UI.ModalScreen = null;
    }

    protected override void Update()
    {
        if (closed) return;
        if (capturing >= 0)
        {
            Capture();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        ReadKeyboard();
    }

    // ---- keyboard ----

    /// Up, Down and Tab move between the items; Left and Right step the focused value; Enter or
    /// Space does what a click on it does.
    private void ReadKeyboard()
    {
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Down) || (Input.GetKeyDown(Key.Tab) && !shift)) MoveFocus(1);
        else if (Input.GetKeyDown(Key.Up) || (Input.GetKeyDown(Key.Tab) && shift)) MoveFocus(-1);
        else if (focus >= 0 && Input.GetKeyDown(Key.Left)) StepFocused(-1);
        else if (focus >= 0 && Input.GetKeyDown(Key.Right)) StepFocused(1);
        else if (focus >= 0 && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) ActivateFocused();
    }

    private void MoveFocus(int step)
    {
        focus = focus < 0 ? (step > 0 ? 0 : FocusCount - 1) : (focus + step + FocusCount) % FocusCount;
        ShowFocus();
    }

    private void StepFocused(int direction)
    {
        if (focus < PictureRows.Length) StepPicture(focus, direction);
        else if (focus < PictureRows.Length + ControlRows.Length) StepControl(focus - PictureRows.Length, direction);
    }

    private void ActivateFocused()
    {
        var i = focus;
        if (i < PictureRows.Length + ControlRows.Length) StepFocused(1);
        else if ((i -= PictureRows.Length + ControlRows.Length) < BindingRows.Length) BeginCapture(i);
        else if (i == BindingRows.Length) ResetBindingsButtonEvent();
        else BackButtonEvent();
    }

    private void ShowFocus()
    {
        for (int i = 0; i < focusMarks.Length; i++) focusMarks[i]?.SetActive(i == focus);
    }

    // ---- what the buttons call ----

    public void StepPicture(int row, int direction)
    {
        PictureRows[row].Step(this, direction);
        Refresh();
    }

    public void StepControl(int row, int direction)
    {
        ControlRows[row].Step(this, direction);
        Refresh();
    }

    /// Waits for the next key or mouse button for binding row <paramref name="row"/>.
    public void BeginCapture(int row)
    {
        capturing = row;
        Refresh();
    }

    public void ResetBindingsButtonEvent()
    {
        capturing = -1;
        Settings.ResetBindings();
        Refresh();
    }

    public void BackButtonEvent() => Close();

    public void Close()
    {
        if (closed) return;
        closed = true;
        Scene.Destroy(Entity);
        onClosed?.Invoke();
    }

    // ---- binding capture ----

    private void Capture()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            capturing = -1;
            Refresh();
            return;
        }
        InputBinding? pressed = null;
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (k == Key.Escape || !Input.GetKeyDown(k)) continue;
            pressed = InputBinding.Of(k);
            break;
        }
        for (int b = 0; pressed is null && b < 3; b++)
            if (Input.GetMouseButtonDown(b)) pressed = InputBinding.Mouse(b);
        if (pressed is not { } binding) return;
        Bind(BindingRows[capturing].Action, binding);
        capturing = -1;
        Refresh();
    }

    /// Binds <paramref name="action"/>; an action that had the binding takes the one it replaces.
    public void Bind(BindingAction action, InputBinding binding)
    {
        var old = Settings.GetBinding(action);
        if (old == binding) return;
        for (int i = 0; i < Settings.DefaultBindings.Count; i++)
        {
            var other = (BindingAction)i;
            if (other != action && Settings.GetBinding(other) == binding) Settings.SetBinding(other, old);
        }
        Settings.SetBinding(action, binding);
    }

    // ---- showing ----

    public void Refresh()
    {
        for (int i = 0; i < PictureRows.Length; i++)
        {
            var row = PictureRows[i];
            if (pictureValues[i] is { } t) t.text = row.Show(this);
            if (pictureBars[i] is { } bar && row.Fill is not null) bar.fillAmount = row.Fill(this);
        }
        for (int i = 0; i < ControlRows.Length; i++)
            if (controlValues[i] is { } t) t.text = ControlRows[i].Show(this);
        for (int i = 0; i < BindingRows.Length; i++)
            if (bindingValues[i] is { } t) t.text = i == capturing ? WaitingForKey : BindingName(Settings.GetBinding(BindingRows[i].Action));
    }

    private void Flip(ProfileKey key) => key.Set(Store, key.IsOne(Store) ? 0 : 1);

    /// The camera view is the battle's own when one runs, so the view changes on screen at once.
    private void FlipCameraView()
    {
        if (Gameplay.In(Scene) is { } gameplay) gameplay.ChangeCameraView();
        else ProfileKeys.CameraView.Set(Store, ProfileKeys.CameraView.Get(Store) == 2 ? 1 : 2);
    }

    /// Steps the camera distance; a running battle's camera follows at once.
    private void StepCameraZoom(int direction)
    {
        var zoom = Math.Clamp(ProfileKeys.CameraZoom.Get(Store) + direction * CameraZoomStep, MinCameraZoom, MaxCameraZoom);
        ProfileKeys.CameraZoom.Set(Store, zoom);
        Gameplay.In(Scene)?.camFollow?.SetZoom(zoom / 100f);
    }

    public static string BindingName(InputBinding binding) => binding.IsMouse
        ? binding.MouseButton switch { 0 => "Left click", 1 => "Right click", _ => "Middle click" }
        : binding.Key switch
        {
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (binding.Key - Key.Alpha0))).ToString(),
            Key.LeftShift => "Left Shift",
            Key.RightShift => "Right Shift",
            Key.LeftControl => "Left Ctrl",
            Key.RightControl => "Right Ctrl",
            Key.LeftAlt => "Left Alt",
            Key.RightAlt => "Right Alt",
            Key.Escape => "Esc",
            var k => k.ToString(),
        };

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string WindowName(WindowMode mode) => mode switch
    {
        WindowMode.Fullscreen => "Fullscreen",
        WindowMode.Borderless => "Borderless",
        _ => "Windowed",
    };

    private static string AntiAliasingName(AntiAliasing aa) => aa switch
    {
        AntiAliasing.Off => "Off",
        AntiAliasing.Msaa4x => "4x MSAA",
        _ => "Auto",
    };

    private static string ScaleName(float? scale) => scale is { } s ? $"{MathF.Round(s * 100f):0}%" : "Auto";

    private static T Cycle<T>(T value, int direction) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        var i = Array.IndexOf(all, value);
        return all[((i < 0 ? 0 : i) + direction % all.Length + all.Length) % all.Length];
    }

    private static T Cycle<T>(IReadOnlyList<T> choices, T value, int direction)
    {
        var i = 0;
        for (int k = 0; k < choices.Count; k++)
            if (EqualityComparer<T>.Default.Equals(choices[k], value)) i = k;
        return choices[(i + direction % choices.Count + choices.Count) % choices.Count];
    }
}
