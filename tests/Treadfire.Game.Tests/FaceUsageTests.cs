using Treadfire.Desktop;
using Xunit;

namespace Treadfire.Game.Tests;

/// A size gets a face of its own once a text keeps it, at once when no face is near it, and never
/// while a text passes through it frame by frame; a face left undrawn is freed after a while and
/// one in use never is.
public class FaceUsageTests
{
    [Theory]
    [InlineData(36, 0, true)]    // no face at all: make one now
    [InlineData(36, 60, true)]   // the nearest is far off
    [InlineData(36, 24, true)]
    [InlineData(36, 40, false)]  // a near face stands in until the size proves steady
    [InlineData(36, 33, false)]
    public void A_new_size_is_made_at_once_only_without_a_near_face(int size, int nearest, bool makeNow)
    {
        var usage = new FaceUsage();
        usage.NextFrame();
        Assert.Equal(makeNow, usage.ShouldMake(size, bold: false, nearest));
    }

    [Fact]
    public void A_size_kept_frame_after_frame_earns_its_face_and_one_passed_through_does_not()
    {
        var usage = new FaceUsage { steadyFrames = 8 };
        bool kept = false, animated = false;
        for (int frame = 0; frame < 40; frame++)
        {
            usage.NextFrame();
            // Asked twice a frame, as measuring and drawing do.
            kept = usage.ShouldMake(30, bold: true, nearest: 28) | usage.ShouldMake(30, bold: true, nearest: 28);
            if (kept) break;
        }
        Assert.True(kept);
        Assert.Equal(9, usage.Frame);
        // A pop-in: 47 px down to 36 px, a new size every frame or two.
        for (int frame = 0; frame < 30; frame++)
        {
            usage.NextFrame();
            animated |= usage.ShouldMake(47 - frame * 11 / 30, bold: false, nearest: 36);
        }
        Assert.False(animated);
    }

    [Fact]
    public void A_gap_of_a_frame_starts_the_count_again()
    {
        var usage = new FaceUsage { steadyFrames = 4 };
        for (int frame = 0; frame < 3; frame++)
        {
            usage.NextFrame();
            Assert.False(usage.ShouldMake(20, false, 22));
        }
        usage.NextFrame();
        usage.NextFrame();
        for (int frame = 0; frame < 4; frame++)
        {
            usage.NextFrame();
            Assert.False(usage.ShouldMake(20, false, 22));
        }
        usage.NextFrame();
        Assert.True(usage.ShouldMake(20, false, 22));
    }

    [Fact]
    public void Faces_undrawn_for_a_while_are_stale_and_faces_in_use_never()
    {
        var usage = new FaceUsage { staleFrames = 100 };
        usage.NextFrame();
        usage.Used(20, false);
        usage.Used(64, true);
        for (int frame = 0; frame < 150; frame++)
        {
            usage.NextFrame();
            usage.Used(20, false);
            Assert.DoesNotContain((20, false), usage.Stale());
        }
        Assert.Equal([(64, true)], usage.Stale());
        usage.Forget(64, true);
        Assert.Empty(usage.Stale());
    }
}
