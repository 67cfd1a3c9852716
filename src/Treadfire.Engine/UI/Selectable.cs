using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// Base of the elements the player presses: buttons, toggles, scroll bars. Tracks hover, press and
/// selection from pointer events and tints (and optionally re-sprites) its <see cref="targetGraphic"/>
/// to show the state. It is disabled when <see cref="interactable"/> is false or a panel above it is
/// not interactable.
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _target;
    private int _pointersInside;
    private int _pressingPointer = -1;

    public bool interactable = true;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;

    /// The graphic that shows the state; defaults to the image on the same entity.
    public Graphic? targetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && _target.Driver == this) _target.Driver = null;
            _target = value;
            if (value is not null) value.Driver = this;
        }
    }

    public bool IsPointerInside => _pointersInside > 0;
    public bool IsPressed => _pressingPointer >= 0;

    /// Interactable itself and under no panel that switched interaction off.
    public bool IsInteractable()
    {
        if (!interactable || !IsLive) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<Panel>() is { IsLive: true, interactable: false }) return false;
        return true;
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (IsLive && Runtime.UI.SelectedEntity == Entity) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    internal Color CurrentTint => CurrentState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Selected => colors.selectedColor,
        _ => colors.normalColor,
    };

    internal Sprite? CurrentSprite => CurrentState switch
    {
        SelectionState.Disabled => spriteState.disabledSprite,
        SelectionState.Pressed => spriteState.pressedSprite,
        SelectionState.Highlighted => spriteState.highlightedSprite,
        SelectionState.Selected => spriteState.selectedSprite,
        _ => null,
    };

    protected override void Awake()
    {
        if (_target is null) targetGraphic = Entity.GetComponent<Image>();
    }

    protected override void OnDisable()
    {
        _pointersInside = 0;
        _pressingPointer = -1;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (_pressingPointer < 0) _pressingPointer = eventData.PointerId;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (_pressingPointer == eventData.PointerId) _pressingPointer = -1;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointersInside++;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointersInside = Math.Max(0, _pointersInside - 1);
}
