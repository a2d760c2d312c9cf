using System.Globalization;
using System.Text;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// A reusable, zero-terminated UTF-8 line for raylib's text calls: the overlay rebuilds its lines every
/// frame, and string overloads would marshal (and allocate) on each call.
/// </summary>
internal sealed class Utf8Line
{
    private readonly byte[] _bytes;
    private int _length;

    public Utf8Line(int capacity = 256)
    {
        _bytes = new byte[capacity + 1];
    }

    public int Length => _length;

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>The buffer with its terminating zero, for pinning.</summary>
    public byte[] Buffer => _bytes;

    public Utf8Line Clear()
    {
        _length = 0;
        _bytes[0] = 0;
        return this;
    }

    public Utf8Line Append(ReadOnlySpan<char> text)
    {
        var room = _bytes.Length - 1 - _length;
        if (room <= 0)
        {
            return this;
        }
        // Whole characters only: a cut never leaves half a multi-byte letter.
        var chars = text.Length;
        while (chars > 0 && Encoding.UTF8.GetByteCount(text[..chars]) > room)
        {
            chars = Math.Min(chars - 1, room);
        }
        _length += Encoding.UTF8.GetBytes(text[..chars], _bytes.AsSpan(_length));
        _bytes[_length] = 0;
        return this;
    }

    public Utf8Line Append(int value) => AppendFormatted(value, default);

    public Utf8Line Append(long value) => AppendFormatted(value, default);

    /// <summary>A number with the given count of decimals.</summary>
    public Utf8Line Append(float value, int decimals)
    {
        ReadOnlySpan<char> format = decimals switch
        {
            0 => "F0",
            1 => "F1",
            2 => "F2",
            _ => "F3",
        };
        return AppendFormatted(value, format);
    }

    private Utf8Line AppendFormatted<T>(T value, ReadOnlySpan<char> format) where T : IUtf8SpanFormattable
    {
        var room = _bytes.AsSpan(_length, _bytes.Length - 1 - _length);
        if (value.TryFormat(room, out var written, format, CultureInfo.InvariantCulture))
        {
            _length += written;
        }
        _bytes[_length] = 0;
        return this;
    }
}
