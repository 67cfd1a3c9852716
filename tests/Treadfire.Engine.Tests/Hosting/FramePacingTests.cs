using Treadfire.Engine.Hosting;

namespace Treadfire.Engine.Tests.Hosting;

public sealed class FramePacingTests
{
    [Theory]
    // cap, uncapped, calm, background, minimised -> frames per second (0 = as fast as it goes)
    [InlineData(60, false, false, false, false, 60)]  // play at the player's cap
    [InlineData(120, false, false, false, false, 120)]
    [InlineData(0, false, false, false, false, 0)]    // no cap chosen
    [InlineData(60, false, true, false, false, 30)]   // menus, pause, results, the start prompt
    [InlineData(0, false, true, false, false, 30)]
    [InlineData(30, false, true, false, false, 30)]
    [InlineData(60, false, false, true, false, 10)]   // another window has the focus
    [InlineData(0, false, true, true, false, 10)]
    [InlineData(120, false, false, false, true, 10)]  // minimised
    [InlineData(60, true, true, true, true, 0)]       // measuring holds nothing back
    public void The_frame_rate_follows_what_the_player_can_see(int cap, bool uncapped, bool calm, bool background, bool minimised, int expected) =>
        Assert.Equal(expected, FramePacing.TargetFrameRate(cap, uncapped, calm, background, minimised));
}
