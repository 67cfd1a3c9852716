/*
 * Checks the arithmetic of filled images and scroll bars by itself, then the same rules through a
 * list that is dragged, tapped and wheeled. The first tests call Image and Scrollbar directly,
 * while the later ones get a canvas from List and send input through the fixture. The normalized
 * position is 1 at the top and 0 at the bottom, whereas ScrollOffset grows from 0 at the top, so
 * the two run in opposite directions.
 */
using System.Numerics;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.UI;

public class FillAndScrollTests
{
    /// <summary>
    /// Away from the origin and with unequal sides, so mixing up position and size, or the two
    /// axes, gives a wrong result.
    /// </summary>
    private static readonly UiRect Bar = new(100f, 50f, 200f, 20f);

    /// <summary>
    /// Filling from the end moves the start as well: a quarter of 200 is 50, so x becomes 100 + 200
    /// - 50 = 250. A vertical fill starts at the high-Y side, hence y = 60 for half the height.
    /// Amounts outside 0 to 1 are clamped.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 100f, 50f, 50f, 20f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 250f, 50f, 50f, 20f)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 100f, 60f, 200f, 10f)]
    [InlineData(FillMethod.Vertical, true, 0.5f, 100f, 50f, 200f, 10f)]
    [InlineData(FillMethod.Horizontal, false, 1.7f, 100f, 50f, 200f, 20f)]
    [InlineData(FillMethod.Horizontal, false, -0.3f, 100f, 50f, 0f, 20f)]
    public void Fill_fraction_shows_that_share_of_the_rectangle(FillMethod method, bool fromEnd, float amount,
        float x, float y, float w, float h)
    {
        var img = new Image { type = ImageType.Filled, fillMethod = method, fillFromEnd = fromEnd, fillAmount = amount };
        Assert.InRange(img.fillAmount, 0f, 1f);
        Assert.Equal(new UiRect(x, y, w, h), img.GetFillRect(Bar));
    }

    /// <summary>
    /// Twelve o'clock is -90 degrees and a quarter is 90. From the end, the sweep lies on the other
    /// side and finishes at -90, with the smaller angle still given first.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, -90f, 0f)]
    [InlineData(true, 0.25f, -180f, -90f)]
    [InlineData(false, 1f, -90f, 270f)]
    public void Radial_fill_sweeps_from_twelve_o_clock(bool fromEnd, float amount, float start, float end)
    {
        var img = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillFromEnd = fromEnd, fillAmount = amount };
        img.GetRadialFillAngles(out var a0, out var a1);
        Assert.Equal(start, a0, 3);
        Assert.Equal(end, a1, 3);
        // A radial fill is cut by its angles, so the rectangle stays whole.
        Assert.Equal(Bar, img.GetFillRect(Bar));
    }

    /// <summary>
    /// The handle can travel 1 - size, and its top is (1 - value) times that: 0.5 * 0.8 = 0.4 in
    /// the third case. At size 1 there is no travel and each value gives the same span, so the way
    /// back is not checked there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0f, 0.25f)]
    [InlineData(0f, 0.25f, 0.75f, 1f)]
    [InlineData(0.5f, 0.2f, 0.4f, 0.6f)]
    [InlineData(0.3f, 1f, 0f, 1f)]
    public void Scrollbar_value_one_is_the_top_and_zero_the_bottom(float value, float size, float top, float bottom)
    {
        Scrollbar.HandleSpan(value, size, out var t, out var b);
        Assert.Equal(top, t, 4);
        Assert.Equal(bottom, b, 4);
        // Pressing where the handle's centre is gives back the same value.
        if (size < 1f) Assert.Equal(value, Scrollbar.ValueAt((t + b) * 0.5f * 300f, 300f, size), 3);
    }

    /// <summary>
    /// With a size of 0.25 the handle is 75 long, so its centre can lie between 37.5 and 262.5. A
    /// press at 0 or 300 is already beyond that and gives the end value.
    /// </summary>
    [Theory]
    [InlineData(-50f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(300f, 0f)]
    [InlineData(1000f, 0f)]
    public void Pressing_the_track_ends_clamps_the_value(float yFromTop, float expected) =>
        Assert.Equal(expected, Scrollbar.ValueAt(yFromTop, 300f, 0.25f), 4);

    /// A list 300 units tall (viewport 280 after its margins) of 1000 units of content.
    private static UiFixture List(out ScrollRect scroll, out RectTransform content, out Button firstRow)
    {
        // A lambda cannot capture out parameters, so the fixture callback fills these variables
        // and they are copied out afterwards.
        ScrollRect? sr = null;
        RectTransform? c = null;
        Button? row = null;
        var f = new UiFixture((fx, s) =>
        {
            var canvas = UiFactory.CreateCanvas(s, "C");
            sr = UiFactory.CreateScrollList(canvas.Rect(), "List", out c);
            sr.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 300f));
            c.SizeDelta = new Vector2(0f, 1000f);
            row = UiFactory.CreateButton(c, "Row0", "First", Engine.Rendering.Color.White);
            row.Rect().AnchorMin = Vector2.Zero;
            row.Rect().AnchorMax = new Vector2(1f, 0f);
            row.Rect().Pivot = new Vector2(0.5f, 0f);
            row.Rect().SizeDelta = new Vector2(0f, 60f);
        });
        f.Host.Step();
        scroll = sr!;
        content = c!;
        firstRow = row!;
        return f;
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_moves_the_bar_and_cancels_the_row_click()
    {
        var f = List(out var scroll, out var content, out var row);
        var clicks = 0;
        row.onClick.AddListener(() => clicks++);
        Assert.Equal(720f, scroll.ScrollRange, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        Assert.Equal(1f, scroll.verticalScrollbar!.value);
        Assert.Equal(280f / 1000f, scroll.verticalScrollbar.size, 3);

        // The list starts at y = 100 and has a margin of 10, so the 60-unit first row covers 110
        // to 170 and this point presses it.
        var start = new Vector2(200f, 130f);
        f.Press(start);
        for (int i = 1; i <= 6; i++) f.MoveMouse(start - new Vector2(0f, 30f * i));
        // While held, the content follows the finger exactly.
        Assert.Equal(180f, scroll.ScrollOffset, 1);
        Assert.Equal(-180f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - 180f / 720f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(scroll.verticalNormalizedPosition, scroll.verticalScrollbar.value, 3);
        f.Release(start - new Vector2(0f, 180f));
        // The press began on the row, but the drag took it over, so the release must not count as
        // a click.
        Assert.Equal(0, clicks);
        f.Host.Step(120);
        // The flick glides on and slows down, but never past the end.
        Assert.InRange(scroll.ScrollOffset, 180f, 720f);
        Assert.Equal(scroll.verticalNormalizedPosition, scroll.verticalScrollbar.value, 3);

        // A tap without movement on a visible row still clicks it.
        scroll.verticalNormalizedPosition = 1f;
        // Back at the top, the first row is under the press point again, wherever the glide had
        // taken it.
        f.Host.Step();
        f.Press(start);
        f.Release(start);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Wheel_and_scroll_bar_move_the_list_within_its_range()
    {
        var f = List(out var scroll, out _, out _);
        // The pointer has to be over the list for the wheel to reach it.
        f.MoveMouse(new Vector2(200f, 250f));
        f.Input.Scroll = -2f;
        f.Host.Step();
        Assert.Equal(2f * scroll.scrollSensitivity, scroll.ScrollOffset, 1);
        // Far more than the way back to the top, so the offset must stop at 0 and not go negative.
        f.Input.Scroll = 50f;
        f.Host.Step();
        Assert.Equal(0f, scroll.ScrollOffset, 1);

        // Bar and list drive each other: the bar's 0 is the bottom, at offset 1000 - 280 = 720,
        // and a position of 0.5 is half of that, 360.
        scroll.verticalScrollbar!.value = 0f;
        Assert.Equal(720f, scroll.ScrollOffset, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(360f, scroll.ScrollOffset, 1);
    }
}
