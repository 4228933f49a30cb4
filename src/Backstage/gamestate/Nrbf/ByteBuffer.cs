/*
 * Collects primitive values and strings as little-endian bytes in one array that grows on demand.
 * Every multi-byte write reserves its room through Take, which moves the write position on and
 * hands back the slice to fill, so bytes land in call order. Span then shows what has been
 * written, and Clear lets the same array be used again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Backstage.GameState.Nrbf;

/// <summary>A growing little-endian byte buffer for the stream writer (cheaper than a BinaryWriter over a MemoryStream).</summary>
internal sealed class ByteBuffer
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private byte[] _data;
    private int _length;

    public ByteBuffer(int capacity = 64 * 1024) => _data = new byte[capacity];

    public int Length => _length;
    /// <summary>
    /// A view of the live array, not a copy: read it before the next write or Clear, since growth
    /// moves the data to a new array and later writes after Clear overwrite the old bytes.
    /// </summary>
    public ReadOnlySpan<byte> Span => _data.AsSpan(0, _length);
    public void Clear() => _length = 0;

    private Span<byte> Take(int n)
    {
        if (_length + n > _data.Length)
        {
            // Doubling keeps repeated small writes cheap; the second operand covers a single write
            // larger than that, and a starting capacity of 0.
            int size = Math.Max(_data.Length * 2, _length + n);
            Array.Resize(ref _data, size);
        }
        // The slice may hold old bytes after Clear, so the caller must fill all n.
        var s = _data.AsSpan(_length, n);
        _length += n;
        return s;
    }

    public void Byte(byte v)
    {
        // Take is needed only when the array is full; otherwise the byte is stored directly.
        if (_length == _data.Length) Take(1)[0] = v;
        else _data[_length++] = v;
    }

    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public void Int16(short v) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
    public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void Int64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

    /// <summary>
    /// The argument's compile-time type picks the overload and so the width: an int takes 4 bytes,
    /// a long 8.
    /// </summary>
    public void Write(bool v) => Bool(v);
    public void Write(sbyte v) => Byte((byte)v);
    public void Write(short v) => Int16(v);
    public void Write(ushort v) => UInt16(v);
    public void Write(int v) => Int32(v);
    public void Write(uint v) => UInt32(v);
    public void Write(long v) => Int64(v);
    public void Write(ulong v) => UInt64(v);
    public void Write(float v) => Single(v);
    public void Write(double v) => Double(v);
    public void Write(string v) => String(v);

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, then the bytes.</summary>
    public void String(string s)
    {
        int n = Utf8.GetByteCount(s);
        uint len = (uint)n;
        while (len >= 0x80)
        {
            // The high bit says another group follows, lowest group first: a count of 300 gives
            // 0xAC, then 0x02.
            Byte((byte)(len | 0x80));
            len >>= 7;
        }
        Byte((byte)len);
        Utf8.GetBytes(s, Take(n));
    }
}
