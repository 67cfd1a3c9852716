/*
 * Checks that the camera's two conversions, from pixel to world ray and from world point to pixel,
 * agree with each other and with the view direction. The theories share the Poses table and build
 * their camera with MakeCamera, while the last test uses a plain camera at the origin whose
 * results can be worked out by hand. Screen X grows to the right, screen Y grows downwards from
 * the top edge, and Z is positive in front of the camera.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<int, int, float, float, float> Poses => new()
    {
        // screen width, height, camera yaw, pitch, field of view
        { 1280, 720, 0f, 0f, 60f },
        { 1920, 1080, 35f, 50f, 45f },
        { 800, 600, -120f, 20f, 75f },
        { 960, 540, 200f, -10f, 30f },
    };

    /// <summary>
    /// Takes yaw before pitch, as the Poses rows do, while FromEuler wants pitch first.
    /// </summary>
    private static Camera MakeCamera(int width, int height, float yaw, float pitch, float fov)
    {
        var f = new RenderFixture(_ => { });
        f.Runtime.Screen.Width = width;
        f.Runtime.Screen.Height = height;
        f.Camera.fieldOfView = fov;
        f.Camera.Transform.Position = new Vector3(3f, 8f, -5f);
        f.Camera.Transform.Rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        return f.Camera;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_on_a_screen_ray_projects_back_to_that_pixel(int width, int height, float yaw, float pitch, float fov)
    {
        var camera = MakeCamera(width, height, yaw, pitch, fov);
        // Two opposite corners, the centre and an off-centre point. The last one catches swapped
        // or mirrored axes, which the centre cannot show.
        Vector2[] pixels = [new(0, 0), new(width / 2f, height / 2f), new(width - 1, height - 1), new(width * 0.2f, height * 0.9f)];
        foreach (var pixel in pixels)
        {
            var ray = camera.ScreenPointToRay(pixel);
            Assert.Equal(camera.Transform.Position, ray.Origin);
            // Distance along the ray must not change the pixel, so near and far points are both
            // tried.
            foreach (var distance in new[] { 1f, 12f, 250f })
            {
                var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.Equal(pixel.X, screen.X, 0.05f);
                Assert.Equal(pixel.Y, screen.Y, 0.05f);
                Assert.True(screen.Z > 0f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_centre_pixel_looks_along_forward(int width, int height, float yaw, float pitch, float fov)
    {
        var camera = MakeCamera(width, height, yaw, pitch, fov);
        var ray = camera.ScreenPointToRay(new Vector2(width / 2f, height / 2f));
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void World_right_and_up_appear_right_and_up_on_screen_and_behind_reads_negative()
    {
        var camera = MakeCamera(1280, 720, 0f, 0f, 60f);
        camera.Transform.Position = Vector3.Zero;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 640f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 2, 10)).Y < 360f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f);
        // The top edge of the view is half the field of view above forward.
        var top = camera.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * MathUtil.Deg2Rad) * 10f, 10f));
        // The point is tan 30° x 10, about 5.77, above the axis at depth 10, which is half of the
        // 60 degree view and so falls on row 0.
        Assert.Equal(0f, top.Y, 0.01f);
    }
}
