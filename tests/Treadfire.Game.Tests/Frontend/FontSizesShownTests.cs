using Treadfire.Desktop;

namespace Treadfire.Game.Tests.Frontend;

/// The start rasterises the faces the first frame draws before the window is ready: the sizes it
/// picks must be the shown text's, at the screen's scale.
public sealed class FontSizesShownTests
{
    [Fact]
    public void The_title_asks_for_its_own_sizes_and_not_those_of_the_screens_behind_it()
    {
        var m = new MenuFixture();
        var sizes = FontLibrary.SizesShown(m.Runtime);
        Assert.Contains((108f, true), sizes);   // the game's name
        Assert.Contains((19f, false), sizes);   // the hint line
        Assert.DoesNotContain((52f, true), sizes); // the headers of the hidden screens

        m.Click("PlayButton");
        m.StepSeconds(1f);
        Assert.Contains((52f, true), FontLibrary.SizesShown(m.Runtime));
    }

    [Theory]
    [InlineData(1280, 720, 108f)]
    [InlineData(1920, 1080, 162f)]
    [InlineData(960, 540, 81f)]
    public void Sizes_follow_the_scale_of_the_screen(int width, int height, float title)
    {
        var m = new MenuFixture();
        m.Runtime.Screen.Width = width;
        m.Runtime.Screen.Height = height;
        Assert.Contains((title, true), FontLibrary.SizesShown(m.Runtime));
    }
}
