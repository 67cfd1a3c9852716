namespace Treadfire.Engine.Input;

/// The desktop actions the player can bind to a key or mouse button in the settings.
public enum BindingAction
{
    DriveUp,
    DriveDown,
    DriveLeft,
    DriveRight,
    Fire,
    Pause,
    CameraView,
    Screenshot,
}
