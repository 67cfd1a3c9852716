using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;

namespace Treadfire.Game.Cameras;

/// A free camera worked with the mouse, for looking at things from every side (the weapon lab). Held
/// middle button: pan; with left Alt: orbit about the target; with left Alt and left Control: zoom by
/// moving the mouse up and down. The wheel zooms at any time. Distance and orientation ease towards
/// what the mouse asked for, on game time, so a frozen game holds the camera still except for panning.
/// A scene puts it on its camera; nothing calls it. Without a mouse it keeps the camera where it
/// started, moved back by <see cref="targetOffset"/>.
public sealed class CameraOrbit : Behaviour
{
    // Tuning, set by the scene.
    public Entity? target;
    public Vector3 targetOffset;
    public float distance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomRate = 40;
    public float panSpeed = 0.5f;
    public float zoomDampening = 5f;

    // Run-time state.
    private float xDeg;
    private float yDeg;
    private float currentDistance;
    private float desiredDistance;
    private Quaternion currentRotation;
    private Quaternion desiredRotation;
    private Quaternion rotation;
    private Vector3 position;

    /// Heading of the orbit in degrees.
    public float Heading => xDeg;

    /// Elevation of the orbit in degrees (positive looks down on the target).
    public float Elevation => yDeg;

    /// The distance the camera is easing towards.
    public float DesiredDistance => desiredDistance;

    /// The distance the camera is at now.
    public float CurrentDistance => currentDistance;

    protected override void OnEnable() => Init();

    protected override void Start() => Init();

    /// Takes the camera's pose as the starting point; makes a "Cam Target" in front of it when the scene
    /// gave none.
    public void Init()
    {
        var t = Transform;
        if (target is null || !target.IsAlive)
        {
            var made = Scene.CreateEntity("Cam Target");
            made.Transform.Position = t.Position + t.Forward * distance;
            target = made;
        }

        distance = Vector3.Distance(t.Position, target.Transform.Position);
        currentDistance = distance;
        desiredDistance = distance;

        position = t.Position;
        rotation = t.Rotation;
        currentRotation = t.Rotation;
        desiredRotation = t.Rotation;

        xDeg = MathUtil.Angle(Vector3.UnitX, t.Right);
        yDeg = MathUtil.Angle(Vector3.UnitY, t.Up);
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.IsAlive) return;
        var input = Input;
        var dt = Time.DeltaTime;
        var t = Transform;
        var middle = input.GetMouseButton(2);
        var alt = input.GetKey(Key.LeftAlt);
        var control = input.GetKey(Key.LeftControl);

        if (middle && alt && control)
        {
            desiredDistance -= input.GetAxis("Mouse Y") * dt * zoomRate * 0.125f * MathF.Abs(desiredDistance);
        }
        else if (middle && alt)
        {
            xDeg += input.GetAxis("Mouse X") * xSpeed * 0.02f;
            yDeg -= input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = MathUtil.FromEuler(yDeg, xDeg, 0f);
            currentRotation = t.Rotation;
            rotation = Quaternion.Slerp(currentRotation, desiredRotation, Math.Clamp(dt * zoomDampening, 0f, 1f));
            t.Rotation = rotation;
        }
        else if (middle)
        {
            // Panning moves the point looked at, in the camera's own plane.
            var pivot = target.Transform;
            pivot.Rotation = t.Rotation;
            pivot.Position += pivot.Right * (-input.GetAxis("Mouse X") * panSpeed);
            pivot.Position += t.Up * (-input.GetAxis("Mouse Y") * panSpeed);
        }

        desiredDistance -= input.GetAxis("Mouse ScrollWheel") * dt * zoomRate * MathF.Abs(desiredDistance);
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = MathUtil.Lerp(currentDistance, desiredDistance, dt * zoomDampening);

        position = target.Transform.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        t.Position = position;
    }

    /// Keeps an angle within one turn either way, then within [min, max].
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
