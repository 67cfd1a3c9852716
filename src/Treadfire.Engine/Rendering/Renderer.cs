using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// Base of everything the desktop backend draws (meshes, lines, trails, particles). A renderer joins
/// the render world's lists while it is live, so switching it off (<see cref="Component.Enabled"/>) or
/// deactivating its entity hides it, and the backend never walks components that draw nothing.
public abstract class Renderer : Component
{
    /// Slot in the render world's list while live, -1 otherwise (constant-time removal).
    internal int RenderSlot = -1;

    /// Whether the main camera saw any part of it last frame; computed in the render world's frame
    /// preparation from the bounds, so it works headless too. False while switched off.
    public bool IsVisible { get; internal set; }

    /// Whether a frame has judged <see cref="IsVisible"/> since the renderer was last switched on. A
    /// renderer made during a frame is judged only when that frame is drawn: until then its false
    /// <see cref="IsVisible"/> means "not known yet", not "off screen".
    public bool IsVisibilityKnown { get; internal set; }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable()
    {
        IsVisible = false;
        IsVisibilityKnown = false;
        Runtime.Rendering.Remove(this);
    }

    private protected override void ReviveState(Component prototype)
    {
        IsVisible = false;
        IsVisibilityKnown = false;
        RenderSlot = -1;
        ReviveRenderer(prototype);
    }

    /// Each kind of renderer that can be kept puts its settings back from the prototype's and forgets
    /// what it drew (those kinds also say <see cref="Component.SupportsRevive"/>).
    private protected virtual void ReviveRenderer(Component prototype) =>
        throw new NotSupportedException($"{GetType().Name} cannot be revived.");

    /// Work before the frame is drawn: visibility, simulation, sampling.
    internal abstract void Prepare(RenderWorld world, Camera? camera, float deltaTime, double time);
}
