/*
 * Checks how canvas units become window pixels, and how a screen point is turned back into a local
 * or anchored position. Each test builds a small canvas in the UiFixture callback, keeps its
 * elements in captured variables and then compares their screen rectangles with values worked out
 * by hand.
 */
using System.Numerics;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// The scale is measured against 1280 x 720. Fit takes the smaller ratio: 800 x 600 gives 0.625
    /// from the width and 0.833 from the height, so 0.625, and 2560 x 1080 gives 2 and 1.5, so 1.5.
    /// MatchHeight looks at the height alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.Fit, 1f)]
    [InlineData(1920, 1080, CanvasScaleMode.Fit, 1.5f)]
    [InlineData(800, 600, CanvasScaleMode.Fit, 0.625f)]
    [InlineData(800, 600, CanvasScaleMode.MatchHeight, 600f / 720f)]
    [InlineData(2560, 1080, CanvasScaleMode.Fit, 1.5f)]
    public void Anchored_elements_land_where_the_window_size_says(int w, int h, CanvasScaleMode mode, float scale)
    {
        RectTransform? corner = null, centre = null, strip = null;
        Image? cornerImage = null;
        var f = new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            c.scaleMode = mode;
            cornerImage = UiFactory.CreateImage(c.Rect(), "Corner", Engine.Rendering.Color.White);
            // Anchor and pivot are both the far corner, so the element ends 20 units before each
            // edge. With a width of 100 it starts at w - 120 units, and with a height of 50 at h -
            // 70.
            corner = cornerImage.Rect().Place(Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 50f));
            centre = UiFactory.CreateImage(c.Rect(), "Centre", Engine.Rendering.Color.White).Rect()
                .Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(200f, 80f));
            strip = UiFactory.CreateImage(c.Rect(), "Strip", Engine.Rendering.Color.White).Rect().Stretch(10f, 0f, 10f, 0f);
            strip.AnchorMax = new Vector2(1f, 0f);
            // Where the anchors are apart, the size is added to the span between them: -20 leaves
            // 10 free on each side. Where they coincide, as on Y here, 30 is the height itself.
            strip.SizeDelta = new Vector2(-20f, 30f);
            strip.Pivot = new Vector2(0.5f, 0f);
        }, w, h);

        Assert.Equal(scale, f.Scene.FindObjectOfType<Canvas>()!.ScaleFactor, 4);
        AssertRect(new UiRect(w - 120f * scale, h - 70f * scale, 100f * scale, 50f * scale), corner!.GetScreenRect());
        AssertRect(new UiRect(w / 2f - 100f * scale, h / 2f, 200f * scale, 80f * scale), centre!.GetScreenRect());
        AssertRect(new UiRect(10f * scale, 0f, w - 20f * scale, 30f * scale), strip!.GetScreenRect());

        // A pointer at the corner element's window centre hits it, one just outside does not.
        var inside = corner.GetScreenRect().Center;
        Assert.Contains("Corner", f.Hits(inside));
        Assert.True(corner.Contains(inside));
        // Ten units from the edge lies in the 20-unit gap between the element and the window
        // border.
        Assert.False(corner.Contains(new Vector2(w - 10f * scale, inside.Y)));
        // This point is the element's pivot, and local points are measured from there, so the
        // result is zero.
        Assert.True(corner.ScreenPointToLocalPoint(new Vector2(w - 20f * scale, h - 20f * scale), out var local));
        Assert.Equal(Vector2.Zero, local, new Vec2Comparer(0.01f));
    }

    [Fact]
    public void Local_scale_scales_an_element_and_its_children_about_its_pivot()
    {
        RectTransform? button = null, caption = null;
        new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            button = UiFixture.Box(c.Rect(), "Button", 100f, 100f, 200f, 100f).Rect();
            button.Pivot = new Vector2(0.5f);
            // With the pivot in the middle, the position has to name the middle of the box, (200,
            // 150), to keep the box where it was.
            button.AnchoredPosition = new Vector2(200f, 150f);
            caption = UiFactory.CreateRect(button, "Caption").Stretch(10f, 10f, 10f, 10f);
            button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        });
        // Scaled by 1.5 about (200, 150), the box measures 300 x 150 and starts at (200 - 150, 150
        // - 75). The caption's margins of 10 grow to 15 with it.
        AssertRect(new UiRect(50f, 75f, 300f, 150f), button!.GetScreenRect());
        AssertRect(new UiRect(65f, 90f, 270f, 120f), caption!.GetScreenRect());
    }

    [Fact]
    public void SetScreenPosition_puts_the_pivot_under_the_point_at_any_scale()
    {
        RectTransform? knob = null;
        var f = new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            var stick = UiFixture.Box(c.Rect(), "Stick", 100f, 300f, 200f, 200f).Rect();
            knob = UiFactory.CreateRect(stick, "Knob").Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        }, 1920, 1080);
        Assert.True(knob!.SetScreenPosition(new Vector2(330f, 600f)));
        Assert.Equal(new Vector2(330f, 600f), knob.GetScreenRect().Center, new Vec2Comparer(0.01f));
        // Stick centre is (200, 400) canvas units = (300, 600) px at scale 1.5: 30 px right is 20 units.
        Assert.Equal(new Vector2(20f, 0f), knob.AnchoredPosition, new Vec2Comparer(0.01f));
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

internal sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness within a tolerance does not group values into classes, so a hash taken from the
    /// coordinates could differ for two vectors that count as equal. A constant cannot.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
