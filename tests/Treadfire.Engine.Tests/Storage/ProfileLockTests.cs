/*
 * Checks who may hold the lock on a profile path, which is marked by a ".lock" file beside the
 * profile in a temporary folder. One test tries to take the lock twice within the same process,
 * the other plants a leftover lock file by hand. In both, disposing the holder must remove the
 * lock file.
 */
using Treadfire.Engine.Storage;

namespace Treadfire.Engine.Tests.Storage;

public sealed class ProfileLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_holder_is_refused_and_told_who_has_it_until_the_first_lets_go()
    {
        var profile = _dir.File("profile.json");
        using (var first = ProfileLock.TryAcquire(profile, out _, out var stale))
        {
            Assert.NotNull(first);
            Assert.False(stale);
            Assert.Null(ProfileLock.TryAcquire(profile, out var holder, out _));
            Assert.NotEmpty(holder);
        }
        Assert.False(File.Exists(profile + ".lock"));
        // A proper release leaves nothing behind, so the next holder must not be told that it took
        // over a stale lock.
        using var again = ProfileLock.TryAcquire(profile, out _, out var staleAgain);
        Assert.NotNull(again);
        Assert.False(staleAgain);
    }

    [Fact]
    public void A_lock_file_left_by_a_process_that_is_gone_is_taken_over_as_stale()
    {
        var profile = _dir.File("profile.json");
        File.WriteAllText(profile + ".lock", "999999\n");   // kill -9 leaves the file, never the lock
        var taken = ProfileLock.TryAcquire(profile, out var holder, out var stale);
        Assert.NotNull(taken);
        Assert.True(stale);
        Assert.Equal("process 999999", holder);
        taken.Dispose();
        Assert.False(File.Exists(profile + ".lock"));
    }
}
