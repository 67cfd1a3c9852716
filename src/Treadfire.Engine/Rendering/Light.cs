using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// The sun of a scene: a directional light shining along the entity's forward, with the ambient fill
/// that keeps the shadowed sides readable. Scenes place one; without one the render world uses a
/// default afternoon light.
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;

    /// Fill light from the sky, seen on faces that look up.
    public Color AmbientSkyColor { get; set; } = new(0.52f, 0.58f, 0.68f);

    /// Fill light bounced from the ground, seen on faces that look down.
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.32f, 0.27f);

    /// How much of the ambient fill is used, 0..1 and beyond.
    public float AmbientIntensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;
}
