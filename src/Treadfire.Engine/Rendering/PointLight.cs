using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// A short-lived light at the entity: a muzzle flash or a blast lighting the ground, the walls and the
/// tanks around it. Its reach falls off smoothly to nothing at <see cref="Range"/>. The desktop
/// backend lights the scene with the <see cref="RenderWorld.MaxPointLights"/> brightest live ones and
/// pays nothing for them on frames without any; effects fade them by lowering the intensity.
public sealed class PointLight : Component
{
    public Color Color { get; set; } = new(1f, 0.75f, 0.4f);
    public float Intensity { get; set; } = 1f;

    /// World units beyond which the light adds nothing.
    public float Range { get; set; } = 4f;

    internal override bool SupportsRevive => true;

    private protected override void ReviveState(Component prototype)
    {
        var p = (PointLight)prototype;
        Color = p.Color;
        Intensity = p.Intensity;
        Range = p.Range;
    }

    protected override void OnEnable() => Runtime.Rendering.AddPointLight(this);

    protected override void OnDisable() => Runtime.Rendering.RemovePointLight(this);
}
