namespace Treadfire.Engine.UI;

/// An on/off switch (sound, music, control mode): a click flips <see cref="isOn"/>, which shows or hides
/// <see cref="graphic"/> (the check mark or the knob) and raises <see cref="onValueChanged"/>.
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _graphic;

    public readonly UiEvent<bool> onValueChanged = new();

    /// The graphic shown while the toggle is on.
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            SyncGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            SyncGraphic();
            onValueChanged.Invoke(value);
        }
    }

    /// Sets the value without raising the event (restoring a saved setting).
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        SyncGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }

    private void SyncGraphic()
    {
        if (_graphic is not null) _graphic.Enabled = _isOn;
    }
}
