using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Content.Gallery;

/// Turns a gallery exhibit slowly about the vertical axis, so one screenshot shows each model from
/// a different side. The gallery scene puts one under every tank and prop.
public sealed class GalleryTurntable : Behaviour
{
    /// Degrees a second.
    public float speed = 24f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime);
}
