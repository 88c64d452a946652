/*
 * Encodes text into one native buffer that grows on demand and is overwritten by each Set, so a
 * returned pointer holds only until the next Set or Dispose.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Duskhand.Desktop.Rendering;

/// <summary>A reusable native buffer that hands text to the library as zero-terminated UTF-8 without allocating per call.</summary>
internal sealed unsafe class Utf8Text : IDisposable
{
    private byte* _buffer;
    private int _capacity;

    public sbyte* Set(ReadOnlySpan<char> text)
    {
        // Worst-case size plus the closing zero, which saves a counting pass: 10 chars ask for (10
        // + 1) * 3 + 1 = 34 bytes.
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _capacity)
        {
            NativeMemory.Free(_buffer);
            _capacity = Math.Max(needed, 256);
            _buffer = (byte*)NativeMemory.Alloc((nuint)_capacity);
        }
        var written = Encoding.UTF8.GetBytes(text, new Span<byte>(_buffer, _capacity - 1));
        _buffer[written] = 0;
        return (sbyte*)_buffer;
    }

    public void Dispose()
    {
        NativeMemory.Free(_buffer);
        _buffer = null;
        _capacity = 0;
    }
}
