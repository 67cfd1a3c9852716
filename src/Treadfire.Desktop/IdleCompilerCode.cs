using System.Globalization;
using System.Runtime.InteropServices;

namespace Treadfire.Desktop;

/// Lets go of the machine code of the software GL's shader compiler (LLVM) while it is not
/// compiling. The driver compiles a program's machine code when a battle first draws a new kind of
/// surface, mostly in its first second; the compiler's code that those compiles ran (some 50 MB of
/// the library, mapped page by page as it was reached) would then stay counted in the game's
/// resident memory for the whole session although nothing runs it. Dropping those pages from the
/// game's mappings keeps them in the system's file cache: the next compile maps back the pages it
/// runs, a page fault each, without reading the disk. Only mappings that are plain code are
/// dropped: read and execute, private, backed by the library file, and holding no page of their own
/// (a page someone wrote to would be lost). <see cref="ProcessMemory"/> calls <see cref="Drop"/>
/// whenever it trims the C library's heap; on another system, or without that library, it does
/// nothing.
internal static partial class IdleCompilerCode
{
    /// The library whose code is dropped: LLVM, which software GL (and some GPU drivers) load to
    /// compile shaders.
    public const string LibraryName = "libLLVM";

    private static readonly Lock Gate = new();
    private static (nint Start, nuint Length)[]? _ranges;
    private static bool _stopped;
    private static int _unavailable;

    /// Drops the compiler's code pages; the first call finds them (the GL driver has loaded the
    /// library by the time the first frame is drawn). Returns the number of ranges dropped. Safe
    /// from any thread; does nothing once <see cref="Stop"/> has been called.
    public static int Drop()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _unavailable) != 0) return 0;
        lock (Gate)
        {
            if (_stopped) return 0;
            try
            {
                _ranges ??= Find(File.ReadLines("/proc/self/smaps"), LibraryName);
                return DropRanges(_ranges);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
            {
                Volatile.Write(ref _unavailable, 1);
                return 0;
            }
        }
    }

    /// Called before the window closes: closing it may unload the driver and the library with it, and
    /// the remembered ranges could then belong to whatever is mapped there next (dropping the pages
    /// of a heap would wipe live data). Waits for a drop under way on another thread to finish.
    public static void Stop()
    {
        lock (Gate)
        {
            _stopped = true;
            _ranges = null;
        }
    }

    /// Drops the pages of the given ranges from this process's mappings; the ranges must be code
    /// mappings found by <see cref="Find"/>. Returns how many were dropped.
    internal static int DropRanges(IReadOnlyList<(nint Start, nuint Length)> ranges)
    {
        var dropped = 0;
        foreach (var (start, length) in ranges)
            if (MAdvise(start, length, DontNeed) == 0) dropped++;
        return dropped;
    }

    /// The code mappings of the library whose file name contains <paramref name="library"/>, read
    /// from the lines of /proc/self/smaps: read-and-execute private mappings with no anonymous
    /// (written) page. Anything else, or a mapping whose page counts cannot be read, is left alone.
    internal static (nint Start, nuint Length)[] Find(IEnumerable<string> smaps, string library)
    {
        var found = new List<(nint, nuint)>();
        (nint Start, nuint Length)? candidate = null;
        foreach (var line in smaps)
        {
            if (IsMappingLine(line, out var start, out var end, out var perms, out var path))
            {
                candidate = perms == "r-xp" && path.Contains(library, StringComparison.Ordinal) && end > start
                    ? (start, (nuint)(end - start))
                    : null;
                continue;
            }
            if (candidate is { } c && line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                if (IsZeroKilobytes(line.AsSpan("Anonymous:".Length))) found.Add(c);
                candidate = null;
            }
        }
        return found.ToArray();
    }

    // "7f2c7f200000-7f2c8597c000 r-xp 00000000 fe:01 1234   /usr/lib/.../libLLVM-15.so.1"
    private static bool IsMappingLine(string line, out nint start, out nint end, out string perms, out string path)
    {
        start = end = 0;
        perms = path = "";
        var dash = line.IndexOf('-');
        var space = line.IndexOf(' ');
        if (dash <= 0 || space < dash) return false;
        if (!long.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var a)
            || !long.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            return false;
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return false;
        start = (nint)a;
        end = (nint)b;
        perms = fields[1];
        path = fields.Length == 6 ? fields[5].Trim() : "";
        return true;
    }

    private static bool IsZeroKilobytes(ReadOnlySpan<char> value)
    {
        var v = value.Trim();
        return v.SequenceEqual("0 kB");
    }

    // The pages go from this process's mappings; a file mapping's next touch maps the file's page again.
    private const int DontNeed = 4;

    [LibraryImport("libc.so.6", EntryPoint = "madvise", SetLastError = true)]
    private static partial int MAdvise(nint address, nuint length, int advice);
}
