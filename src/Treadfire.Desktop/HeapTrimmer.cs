namespace Treadfire.Desktop;

/// Trims the C library's heap when the process has grown by <see cref="growthBytes"/> since the last
/// look that found it no bigger. The graphics driver compiles each new shader there (at the first
/// frames, and whenever a battle first shows a new kind of drawing): the compiler's scratch is freed
/// afterwards but stays resident inside the heap, some 10 MB by the time a battle is under way. A
/// trim only returns pages nothing uses, so growth that is real data costs one trim per step and
/// nothing more. <see cref="ProcessMemory"/> calls <see cref="Check"/> from a timer.
internal sealed class HeapTrimmer(Func<long> resident, Action trim)
{
    /// Growth that is worth a trim.
    public long growthBytes = 2L * 1024 * 1024;

    private long _low = long.MaxValue;
    private int _checking;

    /// The size the growth is counted from until a look finds less; by default the first look's.
    /// Zero gives back at the first look whatever has gathered by then.
    public long Since
    {
        init => _low = value;
    }

    /// How many trims so far.
    public int Trims { get; private set; }

    /// Looks at the resident size once; trims when it has grown enough since the lowest it was.
    public void Check()
    {
        // A slow trim must not overlap the next tick.
        if (Interlocked.Exchange(ref _checking, 1) != 0) return;
        try
        {
            var now = resident();
            if (now < _low) _low = now;
            if (now - _low < growthBytes) return;
            trim();
            Trims++;
            _low = resident();
        }
        finally
        {
            Volatile.Write(ref _checking, 0);
        }
    }
}
