using Treadfire.Engine.Core;

namespace Treadfire.Game.Cameras;

/// The battle camera's follower: after every frame it sits behind and above the player's tank, catching
/// up with the tank's heading and height exponentially, and looks at it. The match controller gives it
/// its target when the battle starts and switches its distance and height between the two views.
public sealed class CameraFollow : Behaviour
{
    // Tuning, set by the camera template or the scene.
    public Entity? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    protected override void LateUpdate()
    {
        if (target is null || !target.IsAlive) return;
        var dt = Time.DeltaTime;
        var targetTransform = target.Transform;
        var targetPosition = targetTransform.Position;

        var wantedYaw = targetTransform.EulerAngles.Y;
        var wantedHeight = targetPosition.Y + height;
        var currentYaw = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;

        // Turn the shorter way round: a tank going from 350 to 10 degrees swings the camera 20, not 340.
        currentYaw += MathUtil.DeltaAngle(currentYaw, wantedYaw) * Math.Clamp(rotationDamping * dt, 0f, 1f);
        currentHeight += (wantedHeight - currentHeight) * Math.Clamp(heightDamping * dt, 0f, 1f);

        var behind = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, MathUtil.Yaw(currentYaw));
        var position = targetPosition - behind * distance;
        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(targetPosition);
    }
}
