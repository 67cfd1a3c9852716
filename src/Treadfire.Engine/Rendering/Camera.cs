using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// A perspective camera. The main camera (tag "MainCamera", else the first live camera) is the one the
/// game is drawn from; its maths work headless, so screen rays and on-screen tests run in tests too.
/// Screen points are window pixels, origin top-left, y down.
public sealed class Camera : Component
{
    /// Vertical field of view in degrees.
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.92f, 1f);

    private int PixelWidth => Math.Max(1, Runtime.Screen.Width);
    private int PixelHeight => Math.Max(1, Runtime.Screen.Height);

    public float Aspect => PixelWidth / (float)PixelHeight;

    protected override void OnEnable() => Runtime.Rendering.AddCamera(this);

    protected override void OnDisable() => Runtime.Rendering.RemoveCamera(this);

    /// World to view: view space has +X right, +Y up and +Z looking forward (left-handed, like the world).
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Quaternion.Inverse(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(rot);
        }
    }

    /// Projects a world point: x, y in screen pixels, z the distance in front of the camera (negative behind).
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var ndcX = v.X * f / (Aspect * z);
        var ndcY = v.Y * f / z;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, v.Z);
    }

    /// The ray from the camera through a screen pixel.
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / PixelHeight * 2f;
        var dirView = new Vector3(ndcX * Aspect / f, ndcY / f, 1f);
        var dir = Vector3.Transform(dirView, Transform.Rotation);
        return new Ray(Transform.Position, dir);
    }

    /// Whether a world-space sphere is at least partly inside the view frustum.
    public bool IsSphereVisible(Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre, ViewMatrix);
        if (v.Z + radius < nearClipPlane || v.Z - radius > farClipPlane) return false;
        var halfV = fieldOfView * MathUtil.Deg2Rad * 0.5f;
        var tanV = MathF.Tan(halfV);
        var tanH = tanV * Aspect;
        // Distance from the side planes, each through the eye.
        var cosV = MathF.Cos(halfV);
        var sinV = MathF.Sin(halfV);
        var halfH = MathF.Atan(tanH);
        var cosH = MathF.Cos(halfH);
        var sinH = MathF.Sin(halfH);
        if (v.Y * cosV - v.Z * sinV > radius) return false;
        if (-v.Y * cosV - v.Z * sinV > radius) return false;
        if (v.X * cosH - v.Z * sinH > radius) return false;
        if (-v.X * cosH - v.Z * sinH > radius) return false;
        return true;
    }
}
