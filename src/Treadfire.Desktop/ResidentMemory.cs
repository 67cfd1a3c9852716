using Microsoft.Win32.SafeHandles;

namespace Treadfire.Desktop;

/// The process's resident memory, read for the frame overlay twice a second. On Linux it comes
/// from /proc/self/statm through a handle opened once and a fixed buffer, so reading it makes no
/// garbage (Environment.WorkingSet builds a process snapshot and parses text into strings each
/// time); elsewhere, or when the file cannot be read, it is Environment.WorkingSet.
internal sealed class ResidentMemory : IDisposable
{
    private readonly SafeFileHandle? _statm;
    private readonly byte[] _buffer = new byte[128];

    public ResidentMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _statm = File.OpenHandle("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _statm = null;
        }
    }

    public long Bytes()
    {
        if (_statm is not null && TryParse(_buffer.AsSpan(0, ReadStatm()), out var pages)) return pages * Environment.SystemPageSize;
        return Environment.WorkingSet;
    }

    /// The resident memory that is the process's own (heaps, stacks, buffers), without the pages of
    /// mapped files such as the libraries' code: what a trim of the heaps can change. Where statm
    /// cannot be read, all of the resident memory.
    public long AnonymousBytes()
    {
        if (_statm is not null && TryParseAnonymous(_buffer.AsSpan(0, ReadStatm()), out var pages)) return pages * Environment.SystemPageSize;
        return Environment.WorkingSet;
    }

    private int ReadStatm()
    {
        try
        {
            return RandomAccess.Read(_statm!, _buffer, 0);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// The second field of statm ("size resident shared ..."), in pages.
    internal static bool TryParse(ReadOnlySpan<byte> statm, out long residentPages) => TryField(statm, 1, out residentPages);

    /// The resident pages that are not shared file or memory pages: statm's second field less its third.
    internal static bool TryParseAnonymous(ReadOnlySpan<byte> statm, out long anonymousPages)
    {
        anonymousPages = 0;
        if (!TryField(statm, 1, out var resident) || !TryField(statm, 2, out var shared)) return false;
        anonymousPages = Math.Max(0, resident - shared);
        return true;
    }

    /// The <paramref name="index"/>th space-separated number of statm (0 the first).
    private static bool TryField(ReadOnlySpan<byte> statm, int index, out long value)
    {
        value = 0;
        var rest = statm;
        for (int i = 0; i < index; i++)
        {
            var space = rest.IndexOf((byte)' ');
            if (space < 0) return false;
            rest = rest[(space + 1)..];
        }
        var digits = 0;
        while (digits < rest.Length && rest[digits] >= (byte)'0' && rest[digits] <= (byte)'9')
        {
            value = value * 10 + (rest[digits] - '0');
            digits++;
        }
        return digits > 0;
    }

    public void Dispose() => _statm?.Dispose();
}
