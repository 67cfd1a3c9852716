using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Treadfire.Desktop;

/// Stretches a picture of four-byte pixels to another size with bilinear filtering, on the
/// processor: each output pixel is sampled at its centre, edges clamp, as a GL texture's linear
/// filter does it. Weights go in steps of 1/128, so a three-to-four stretch (the software
/// renderer's 75 % view, whose weights are eighths) has them exact. Each source row is filtered
/// across once, rounded back to bytes into one of two rows kept between output rows, and the two
/// are blended down: each output channel is within a level of the exact filter where the weights
/// are exact. With SSSE3 four pixels go at a time, each step one multiply-add of byte pairs. The
/// channels are never told apart, so any byte order passes.
/// Made once per pair of sizes by <see cref="ReadBackStretch"/>; holds every table and row it works
/// in, so stretching allocates nothing.
internal sealed unsafe class BilinearStretch
{
    /// A weight of one is this many steps.
    public const int WeightSteps = 128;
    private const int WeightBits = 7;
    private const int Half = WeightSteps / 2;

    // Pixels go in groups of four, a 128-bit register's worth: the native build's baseline.
    private const int Group = 4;

    public int SourceWidth { get; }
    public int SourceHeight { get; }
    public int Width { get; }
    public int Height { get; }

    /// Whether the source's rows run bottom-up (as a GL framebuffer reads back) while the output's
    /// run top-down.
    public bool FlipRows { get; }

    /// Whether the vector path runs (SSSE3); the other gives the very same pixels, only slower.
    public bool Vectors { get; }

    // Across: for output pixel x, the two source pixels it lies between, and per channel the pair of
    // weights (near, far) that the multiply-add takes, as signed bytes. A sample right on a texel
    // weighs that texel twice at one half, so no weight is a whole 128 (a signed byte stops at 127).
    private readonly int[] _left;
    private readonly int[] _right;
    private readonly sbyte[] _across;
    // Groups whose pixels lie between four neighbours and the next four (most of a three-to-four
    // stretch): read with plain loads.
    private readonly bool[] _runs;
    // Down: for output row y, the two source rows (in memory order) and the far one's weight.
    private readonly int[] _top;
    private readonly int[] _bottom;
    private readonly int[] _down;

    // Two source rows filtered across, kept for the next output row.
    private readonly uint[] _rowA;
    private readonly uint[] _rowB;
    private int _rowAIndex = -1;
    private int _rowBIndex = -1;
    private readonly int _groups;

    public BilinearStretch(int sourceWidth, int sourceHeight, int width, int height, bool flipRows, bool vectors = true)
    {
        if (sourceWidth < 1 || sourceHeight < 1 || width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "every size must be at least one pixel");
        SourceWidth = sourceWidth;
        SourceHeight = sourceHeight;
        Width = width;
        Height = height;
        FlipRows = flipRows;
        Vectors = vectors && Ssse3.IsSupported;
        _groups = (width + Group - 1) / Group;
        var padded = _groups * Group;
        _left = new int[padded];
        _right = new int[padded];
        _across = new sbyte[padded * 8];
        for (int x = 0; x < padded; x++)
        {
            // Padding pixels past the edge repeat the last one and are never stored.
            Sample(Math.Min(x, width - 1), sourceWidth, width, out _left[x], out _right[x], out var w);
            Pair(w, out var near, out var far);
            if (w == 0) _right[x] = _left[x];
            for (int c = 0; c < 4; c++)
            {
                _across[x * 8 + c * 2] = near;
                _across[x * 8 + c * 2 + 1] = far;
            }
        }
        _runs = new bool[_groups];
        for (int g = 0; g < _groups; g++)
        {
            var run = true;
            for (int k = 0; k < Group; k++)
                run &= _left[g * Group + k] == _left[g * Group] + k && _right[g * Group + k] == _left[g * Group] + k + 1;
            _runs[g] = run;
        }
        _top = new int[height];
        _bottom = new int[height];
        _down = new int[height];
        for (int y = 0; y < height; y++)
        {
            Sample(y, sourceHeight, height, out var top, out var bottom, out var w);
            if (w == 0) bottom = top;
            _top[y] = flipRows ? sourceHeight - 1 - top : top;
            _bottom[y] = flipRows ? sourceHeight - 1 - bottom : bottom;
            _down[y] = w;
        }
        _rowA = new uint[padded];
        _rowB = new uint[padded];
    }

    /// Where output position <paramref name="i"/> of <paramref name="size"/> samples a source of
    /// <paramref name="sourceSize"/>: the texel centres either side and the far one's weight, clamped
    /// at the edges. Worked in integers so that every ratio rounds the same way on every machine.
    internal static void Sample(int i, int sourceSize, int size, out int near, out int far, out int weight)
    {
        // u = (i + 0.5) * sourceSize / size - 0.5, in steps of 1/WeightSteps, rounded to nearest.
        long numerator = ((2L * i + 1) * sourceSize - size) * WeightSteps;
        long denominator = 2L * size;
        long u = numerator >= 0 ? (numerator + denominator / 2) / denominator : -((-numerator + denominator / 2) / denominator);
        if (u <= 0)
        {
            near = far = 0;
            weight = 0;
            return;
        }
        var whole = (int)(u >> WeightBits);
        var part = (int)(u & (WeightSteps - 1));
        if (whole >= sourceSize - 1)
        {
            near = far = sourceSize - 1;
            weight = 0;
            return;
        }
        near = whole;
        far = part == 0 ? whole : whole + 1;
        weight = part;
    }

    // The near and far weights for a far weight of w; a sample on a texel (w = 0) takes it twice.
    private static void Pair(int w, out sbyte near, out sbyte far)
    {
        near = (sbyte)(w == 0 ? Half : WeightSteps - w);
        far = (sbyte)(w == 0 ? Half : w);
    }

    /// Stretches <paramref name="source"/> (<see cref="SourceWidth"/> x <see cref="SourceHeight"/>
    /// pixels, rows packed) into <paramref name="destination"/> (<see cref="Width"/> x
    /// <see cref="Height"/>).
    public void Run(ReadOnlySpan<uint> source, Span<uint> destination)
    {
        if (source.Length < SourceWidth * SourceHeight) throw new ArgumentException("the source is smaller than its size", nameof(source));
        if (destination.Length < Width * Height) throw new ArgumentException("the destination is smaller than its size", nameof(destination));
        _rowAIndex = _rowBIndex = -1;
        fixed (uint* src = source)
        fixed (uint* dst = destination)
        fixed (uint* a = _rowA)
        fixed (uint* b = _rowB)
        {
            for (int y = 0; y < Height; y++)
            {
                uint* upper = Row(src, _top[y], a, b, keep: _bottom[y]);
                uint* lower = Row(src, _bottom[y], a, b, keep: _top[y]);
                Pair(_down[y], out var near, out var far);
                if (Vectors) DownVectors(upper, lower, near, far, dst + (long)y * Width);
                else DownScalar(upper, lower, near, far, dst + (long)y * Width);
            }
        }
    }

    /// Source row <paramref name="index"/> filtered across, from the two kept rows or made into the
    /// one that does not hold row <paramref name="keep"/>.
    private uint* Row(uint* src, int index, uint* a, uint* b, int keep)
    {
        if (_rowAIndex == index) return a;
        if (_rowBIndex == index) return b;
        var intoA = _rowAIndex != keep;
        var row = intoA ? a : b;
        if (Vectors) AcrossVectors(src + (long)index * SourceWidth, row);
        else AcrossScalar(src + (long)index * SourceWidth, row);
        if (intoA) _rowAIndex = index;
        else _rowBIndex = index;
        return row;
    }

    // (near * weight + far * weight + 64) / 128 per channel, as the vectors' multiply-add does it.
    private void AcrossScalar(uint* src, uint* row)
    {
        var bytes = (byte*)src;
        var into = (byte*)row;
        for (int x = 0; x < _groups * Group; x++)
        {
            var l = bytes + _left[x] * 4;
            var r = bytes + _right[x] * 4;
            for (int c = 0; c < 4; c++)
                into[x * 4 + c] = Mix(l[c], r[c], _across[x * 8 + c * 2], _across[x * 8 + c * 2 + 1]);
        }
    }

    private void DownScalar(uint* upper, uint* lower, sbyte near, sbyte far, uint* dst)
    {
        var u = (byte*)upper;
        var l = (byte*)lower;
        var into = (byte*)dst;
        for (int i = 0; i < Width * 4; i++) into[i] = Mix(u[i], l[i], near, far);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Mix(byte a, byte b, sbyte wa, sbyte wb) => (byte)Math.Min(255, (a * wa + b * wb + Half) >> WeightBits);

    private void AcrossVectors(uint* src, uint* row)
    {
        fixed (int* left = _left)
        fixed (int* right = _right)
        fixed (sbyte* weights = _across)
        fixed (bool* runs = _runs)
        {
            var half = Vector128.Create((short)Half);
            for (int g = 0; g < _groups; g++)
            {
                var at = g * Group;
                Vector128<byte> l, r;
                if (runs[g])
                {
                    // Four neighbours each side: plain loads.
                    l = Sse2.LoadVector128((byte*)(src + left[at]));
                    r = Sse2.LoadVector128((byte*)(src + left[at] + 1));
                }
                else
                {
                    l = Vector128.Create(src[left[at]], src[left[at + 1]], src[left[at + 2]], src[left[at + 3]]).AsByte();
                    r = Vector128.Create(src[right[at]], src[right[at + 1]], src[right[at + 2]], src[right[at + 3]]).AsByte();
                }
                var w = weights + at * 8;
                Sse2.Store((byte*)(row + at), Mix(l, r, Sse2.LoadVector128(w), Sse2.LoadVector128(w + 16), half));
            }
        }
    }

    private void DownVectors(uint* upper, uint* lower, sbyte near, sbyte far, uint* dst)
    {
        var weights = Vector128.Create((ushort)((byte)near | ((byte)far << 8))).AsSByte();
        var half = Vector128.Create((short)Half);
        var full = Width / Group;
        for (int g = 0; g < full; g++)
        {
            var at = g * Group;
            Sse2.Store((byte*)(dst + at), Mix(Sse2.LoadVector128((byte*)(upper + at)), Sse2.LoadVector128((byte*)(lower + at)), weights, weights, half));
        }
        if (full == _groups) return;
        // The last, partial group: only the pixels inside the row are written.
        var tail = stackalloc uint[Group];
        var last = full * Group;
        Sse2.Store((byte*)tail, Mix(Sse2.LoadVector128((byte*)(upper + last)), Sse2.LoadVector128((byte*)(lower + last)), weights, weights, half));
        for (int k = 0; k < Width - last; k++) dst[last + k] = tail[k];
    }

    /// Four pixels of <paramref name="a"/> and <paramref name="b"/> mixed by the weight pairs of
    /// pixels 0-1 (<paramref name="low"/>) and 2-3 (<paramref name="high"/>), rounded.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Mix(Vector128<byte> a, Vector128<byte> b, Vector128<sbyte> low, Vector128<sbyte> high, Vector128<short> half)
    {
        // Interleaved, each channel's two bytes meet their two weights in one multiply-add.
        var lo = Ssse3.MultiplyAddAdjacent(Sse2.UnpackLow(a, b), low);
        var hi = Ssse3.MultiplyAddAdjacent(Sse2.UnpackHigh(a, b), high);
        return Sse2.PackUnsignedSaturate(Sse2.ShiftRightLogical(Sse2.Add(lo, half), WeightBits), Sse2.ShiftRightLogical(Sse2.Add(hi, half), WeightBits));
    }
}
