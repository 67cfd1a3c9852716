namespace Treadfire.Game.Frontend;

/// One line of the settings screen: its caption and how its value reads and steps.
/// <see cref="Show"/> gives the text of the current value; <see cref="Step"/> moves it one choice back
/// (-1) or on (+1), wrapping or clamping as suits the value. <see cref="Fill"/>, when set, is the
/// share 0..1 a bar beside the value shows (the volumes).
public sealed record SettingsRow(
    string Caption,
    Func<SettingsPanel, string> Show,
    Action<SettingsPanel, int> Step,
    Func<SettingsPanel, float>? Fill = null);
