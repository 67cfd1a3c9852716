using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// A group of UI elements faded and switched together (a HUD page, a result screen). Its
/// <see cref="alpha"/> multiplies the opacity of everything below it, nested panels multiplying again;
/// with <see cref="takesInput"/> false nothing in its subtree can be hit by the pointer; with
/// <see cref="interactable"/> false its buttons and toggles show and behave as disabled.
/// Pages fade their panel through <see cref="PanelFader"/>, a tween on <see cref="alpha"/>.
public sealed class Panel : Component
{
    private float _alpha = 1f;

    /// Opacity 0..1 of the whole subtree.
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// Whether the pointer can hit elements in this subtree (blocks raycasts).
    public bool takesInput = true;

    /// Whether buttons, toggles and scroll bars in this subtree react.
    public bool interactable = true;
}
