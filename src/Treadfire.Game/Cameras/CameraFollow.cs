using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Tweens;

namespace Treadfire.Game.Cameras;

/// The battle camera's follower: after every frame it sits behind and above the player's tank, catching
/// up with the tank's heading and height exponentially, and looks at it. The match controller gives it
/// its target when the battle starts and switches its distance and height between the two views
/// (its ChangeCameraView calls <see cref="TweenToView"/>).
///
/// On top of the two views a desktop player zooms with the mouse wheel: <see cref="zoom"/> stretches the
/// whole offset from the tank (distance and height together), so the camera keeps looking down at the same
/// angle and only sees more of the field. A hit on the player shakes the camera (<see cref="Shake"/>):
/// the shake moves the eye, never the tank, and dies out on real time so it ends even when the battle
/// freezes right after the blow.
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

    // Wheel zoom: a multiplier of the follow offset. 1 is the views' own framing.
    public float zoom = 1f;
    public float minZoom = 1f;
    public float maxZoom = 2.6f;
    public float zoomStep = 0.1f;
    public bool zoomWithWheel;

    /// Raised when the wheel changed <see cref="zoom"/> (the match keeps it in the profile).
    public event Action<float>? ZoomChanged;

    // Run-time state.
    private float easedHeight = float.NaN;
    private float shakeLeft;
    private float shakeDuration;
    private float shakeStrength;
    private float shakeClock;

    /// Whether a shake is still running.
    public bool IsShaking => shakeLeft > 0f;

    /// The eye's current displacement by the shake (zero when none runs).
    public Vector3 ShakeOffset { get; private set; }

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

    /// Shakes the eye by up to <paramref name="strength"/> units, dying out over <paramref name="duration"/>
    /// seconds of real time. A stronger or longer shake replaces a weaker one still running.
    public void Shake(float strength, float duration)
    {
        if (duration <= 0f || strength <= 0f) return;
        if (shakeLeft > 0f && shakeStrength * shakeLeft / shakeDuration >= strength) return;
        shakeStrength = strength;
        shakeDuration = duration;
        shakeLeft = duration;
    }

    /// Sets the zoom within its limits; returns whether it changed.
    public bool SetZoom(float value)
    {
        var z = Math.Clamp(value, minZoom, maxZoom);
        if (MathF.Abs(z - zoom) < 1e-4f) return false;
        zoom = z;
        return true;
    }

    protected override void Update()
    {
        if (!zoomWithWheel) return;
        var notches = Input.ScrollDelta;
        if (notches == 0f) return;
        // Wheel forward (up) comes closer, wheel back sees more.
        if (SetZoom(zoom - notches * zoomStep)) ZoomChanged?.Invoke(zoom);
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
        // The eased height is kept before zoom and shake, so both can change without disturbing the easing;
        // it starts from where the scene placed the camera.
        if (float.IsNaN(easedHeight)) easedHeight = Transform.Position.Y;
        var currentHeight = easedHeight;

        // Turn the shorter way round: a tank going from 350 to 10 degrees swings the camera 20, not 340.
        currentYaw += MathUtil.DeltaAngle(currentYaw, wantedYaw) * Math.Clamp(rotationDamping * dt, 0f, 1f);
        currentHeight += (wantedHeight - currentHeight) * Math.Clamp(heightDamping * dt, 0f, 1f);

        var behind = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(currentYaw));
        var position = targetPosition - behind * distance;
        position.Y = currentHeight;
        easedHeight = currentHeight;
        position = targetPosition + (position - targetPosition) * zoom;
        Transform.Position = position;
        Transform.LookAt(targetPosition);
        Transform.Position = position + NextShake(Time.UnscaledDeltaTime);
    }

    /// A smooth, deterministic wobble (no random draws, so replays stay the same) that fades linearly.
    private Vector3 NextShake(float dt)
    {
        if (shakeLeft <= 0f)
        {
            ShakeOffset = Vector3.Zero;
            return Vector3.Zero;
        }
        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        shakeClock += dt;
        var a = shakeStrength * (shakeLeft / shakeDuration);
        var t = shakeClock * 60f;
        ShakeOffset = new Vector3(MathF.Sin(t * 0.91f), MathF.Sin(t * 1.13f + 1.7f) * 0.6f, MathF.Sin(t * 0.77f + 3.1f)) * a;
        return ShakeOffset;
    }
}
