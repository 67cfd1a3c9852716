using System.Text;

namespace Treadfire.Desktop;

/// A short text kept as the zero-terminated UTF-8 that raylib's text calls read, encoded again only
/// when the text changes. raylib's string overloads encode their text into a fresh buffer on every
/// call; a line drawn every frame through one of these costs nothing once it stands still. Both
/// buffers are made once, for <see cref="MaxChars"/> characters: a longer text is cut there (at a
/// whole character), so the memory it holds never grows.
public sealed class Utf8Text
{
    private readonly char[] _chars;
    private readonly byte[] _bytes;
    private int _length;
    private int _byteCount;

    public Utf8Text(int maxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, 1);
        _chars = new char[maxChars];
        // At most three bytes per UTF-16 unit (a surrogate pair's four bytes stand for two units), and the terminator.
        _bytes = new byte[maxChars * 3 + 1];
    }

    public int MaxChars => _chars.Length;

    /// The text as it stands (cut to <see cref="MaxChars"/>).
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    /// Its UTF-8 bytes, without the terminator.
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _byteCount);

    /// Its UTF-8 bytes and the zero after them: pin this (fixed) for raylib's text calls.
    public ReadOnlySpan<byte> Terminated => _bytes.AsSpan(0, _byteCount + 1);

    /// How many times the text has been encoded (it changed).
    public int Encodes { get; private set; }

    /// Takes <paramref name="text"/>; true when it differed from the text held and was encoded anew.
    public bool Set(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length)
        {
            var cut = _chars.Length;
            // Never leave half a surrogate pair at the end.
            if (char.IsHighSurrogate(text[cut - 1])) cut--;
            text = text[..cut];
        }
        if (text.SequenceEqual(Chars)) return false;
        text.CopyTo(_chars);
        _length = text.Length;
        _byteCount = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[_byteCount] = 0;
        Encodes++;
        return true;
    }
}
