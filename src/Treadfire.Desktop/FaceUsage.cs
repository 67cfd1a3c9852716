namespace Treadfire.Desktop;

/// Decides when a font size earns a face of its own and when a face has gone unused long enough to
/// be freed. A text that keeps a size (a label, the HUD's figures) gets its own face after a few
/// frames and is drawn 1:1 from then on; a text whose size changes every frame (a banner popping in,
/// a floating reward growing) is drawn from the nearest face there is, scaled, so an animation does
/// not rasterise and keep one face per pixel size it passes through (a Survival battle made some 60
/// of them, 20 MB of atlases). A size with no face near it gets its own at once. Faces nothing drew
/// for <see cref="staleFrames"/> frames are freed. <see cref="FontLibrary"/> asks it; the interface
/// renderer counts the frames.
public sealed class FaceUsage
{
    /// Frames in a row a size must be asked for before it gets its own face.
    public int steadyFrames = 8;

    /// A nearest face further off than this share of the size is too far to stand in for it.
    public float standInReach = 0.25f;

    /// Frames a face may go undrawn before it is freed.
    public int staleFrames = 600;

    private readonly Dictionary<(int Size, bool Bold), (long First, long Last)> _asked = new();
    private readonly Dictionary<(int Size, bool Bold), long> _used = new();
    private readonly List<(int Size, bool Bold)> _stale = new();
    private readonly List<(int Size, bool Bold)> _old = new();
    private long _frame;

    public long Frame => _frame;

    /// The next frame begins.
    public void NextFrame() => _frame++;

    /// True when a face of <paramref name="size"/> should be made now: the size has been asked for
    /// in each of the last <see cref="steadyFrames"/> frames, or the nearest face there is
    /// (<paramref name="nearest"/>, 0 for none) is too far from it to draw it.
    public bool ShouldMake(int size, bool bold, int nearest)
    {
        var key = (size, bold);
        var streak = _asked.TryGetValue(key, out var seen) && seen.Last >= _frame - 1 ? (seen.First, _frame) : (_frame, _frame);
        _asked[key] = streak;
        if (nearest <= 0 || MathF.Abs(nearest - size) > size * standInReach) return true;
        return _frame - streak.Item1 >= steadyFrames;
    }

    /// A face of this size was drawn from (or made) this frame.
    public void Used(int size, bool bold) => _used[(size, bold)] = _frame;

    /// The face is gone: forget when it was used.
    public void Forget(int size, bool bold) => _used.Remove((size, bold));

    /// The faces not drawn from for <see cref="staleFrames"/> frames, to be freed. Streaks of sizes
    /// not asked for lately are dropped too, so the bookkeeping stays as small as the faces.
    public IReadOnlyList<(int Size, bool Bold)> Stale()
    {
        _stale.Clear();
        foreach (var (key, last) in _used)
            if (_frame - last > staleFrames) _stale.Add(key);
        if (_asked.Count > 64)
        {
            _old.Clear();
            foreach (var (key, seen) in _asked)
                if (_frame - seen.Last > steadyFrames) _old.Add(key);
            foreach (var key in _old) _asked.Remove(key);
        }
        return _stale;
    }
}
