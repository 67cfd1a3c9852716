using Treadfire.Engine.Core;
using Treadfire.Engine.Tweens;

namespace Treadfire.Game.Cameras;

/// The battle camera's follower: after every frame it sits behind and above the player's tank, catching
/// up with the tank's heading and height exponentially, and looks at it. The match controller gives it
/// its target when the battle starts and switches its distance and height between the two views
/// (its ChangeCameraView calls <see cref="TweenToView"/>).
public sealed class CameraFollow : Behaviour
{
    /// How long a switch between the two views takes, in game time.
    public const float ViewTweenTime = 0.2f;

    // Tuning, set by the camera template or the scene.
    public Entity? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    /// Horizontal distance of view 1 (the wider one) and view 2 (the closer one).
    public static float ViewDistance(int view) => view == 1 ? 3.3f : 2.7f;

    public static float ViewHeight(int view) => view == 1 ? 5.5f : 4f;

    /// Eases distance and height to the preset of <paramref name="view"/> (1 or 2) over 0.2 s of game
    /// time, linearly, so a switch pressed while the battle is frozen happens once play resumes.
    /// A second switch inside the 0.2 s starts from the values reached so far; the earlier tweens keep
    /// writing until they end, and the later pair, ending last, leaves its own preset.
    public void TweenToView(int view)
    {
        if (view != 1 && view != 2) return;
        var tweens = Runtime.Tweens;
        tweens.To(() => distance, v => distance = v, ViewDistance(view), ViewTweenTime).SetEase(Ease.Linear).SetTarget(this);
        tweens.To(() => height, v => height = v, ViewHeight(view), ViewTweenTime).SetEase(Ease.Linear).SetTarget(this);
    }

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
