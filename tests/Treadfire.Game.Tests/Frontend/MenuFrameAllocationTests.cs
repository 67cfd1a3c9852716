using Treadfire.Testing;
namespace Treadfire.Game.Tests.Frontend;

[Collection(AllocationCollection.Name)]
public sealed class MenuFrameAllocationTests
{
    /// The screens that stay up while the player looks: the main menu with its turning tank and
    /// pulsing button, the level grid, and the garage with its wallet.
    [Theory]
    [InlineData("")]
    [InlineData("PlayButton,ArcadeButton")]
    [InlineData("PlayButton,ArcadeButton,Level1Button")]
    public void A_menu_screen_that_is_up_allocates_nothing_per_frame(string path)
    {
        var m = new MenuFixture();
        m.Path(path);
        m.Host.Step(60);

        var allocated = SteadyAllocation.Measure(() => m.Host.Step(60));
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
