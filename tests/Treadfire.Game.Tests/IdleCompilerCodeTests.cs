using Treadfire.Desktop;
using Xunit;

namespace Treadfire.Game.Tests;

/// The shader compiler's code is dropped from the game's mappings only where that loses nothing:
/// plain code of the library, never a mapping that holds written pages or another library's.
public class IdleCompilerCodeTests
{
    private const string Smaps = """
        7f2c7f200000-7f2c8597c000 r-xp 00000000 fe:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:             105968 kB
        Rss:               49344 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me sd
        7f2c8597d000-7f2c8619b000 r--p 0677c000 fe:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:               8312 kB
        Anonymous:          8292 kB
        7f2c8619b000-7f2c861a0000 rw-p 06f9a000 fe:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Anonymous:            20 kB
        7f2c90000000-7f2c90100000 r-xp 00000000 fe:01 99                         /opt/patched/libLLVM-15.so.1
        Anonymous:             4 kB
        7f2ca0000000-7f2ca0200000 r-xp 00000000 fe:01 77                         /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
        Anonymous:             0 kB
        7f2cb0000000-7f2cb0010000 r-xp 00000000 00:00 0
        Anonymous:             0 kB
        """;

    [Fact]
    public void Only_the_compilers_plain_code_mappings_are_taken()
    {
        var ranges = IdleCompilerCode.Find(Smaps.Split('\n'), IdleCompilerCode.LibraryName);

        var only = Assert.Single(ranges);
        Assert.Equal(0x7f2c7f200000L, (long)only.Start);
        Assert.Equal(0x7f2c8597c000UL - 0x7f2c7f200000UL, (ulong)only.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a mapping\nAnonymous: 0 kB")]
    // A mapping whose page counts never come is not taken on trust.
    [InlineData("7f2c7f200000-7f2c8597c000 r-xp 00000000 fe:01 1234 /usr/lib/libLLVM-15.so.1\nRss: 4 kB")]
    [InlineData("7f2c7f200000-7f2c8597c000 r-xp 00000000 fe:01 1234 /usr/lib/libLLVM-15.so.1\nAnonymous: 1 kB")]
    public void Nothing_is_taken_without_a_plain_code_mapping(string smaps) =>
        Assert.Empty(IdleCompilerCode.Find(smaps.Split('\n'), IdleCompilerCode.LibraryName));

    [Fact]
    public void Code_dropped_from_a_running_library_comes_back_when_it_runs_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The runtime's own native library of this test process stands in for the compiler: its code
        // is dropped, then called into.
        var ranges = IdleCompilerCode.Find(File.ReadLines("/proc/self/smaps"), "libSystem.Native");
        if (ranges.Length == 0) return; // a runtime built into one file has no such library
        Assert.Equal(ranges.Length, IdleCompilerCode.DropRanges(ranges));

        var path = Path.Combine(Path.GetTempPath(), $"treadfire-idle-code-{Environment.ProcessId}.txt");
        File.WriteAllText(path, "still here");
        Assert.Equal("still here", File.ReadAllText(path));
        File.Delete(path);
        Assert.False(File.Exists(path));
    }
}
