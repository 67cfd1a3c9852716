namespace Treadfire.Engine.UI;

/// The look a button, toggle or scroll bar is in.
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
