using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Backstage.Engine;

/// <summary>
/// The quick way to read the game's own pictures: 8-bit RGBA PNG without interlacing, which is
/// what the art generator writes. The compressed rows are inflated by the platform's zlib and
/// unfiltered here, giving exactly the bytes the general decoder gives. Anything else (another
/// colour type or depth, interlacing, a palette, damage of any kind) is left to the general
/// decoder: <see cref="TryDecode"/> then returns null.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    private const uint IHDR = 0x49484452, IDAT = 0x49444154, IEND = 0x49454E44;

    /// <summary>RGBA8 rows from the top, or null when this is not a picture this reader takes.</summary>
    public static byte[]? TryDecode(byte[] data, out int width, out int height)
    {
        if (!TryReadHeader(data, out width, out height)) return null;
        var px = new byte[(long)width * 4 * height];
        int stride = width * 4;
        return TryDecodeRows(data, (y, row) => row.CopyTo(px.AsSpan(y * stride, stride))) ? px : null;
    }

    /// <summary>The size of a picture this reader takes; false for anything else.</summary>
    public static bool TryReadHeader(byte[] data, out int width, out int height) => Scan(data, out width, out height, null);

    /// <summary>Bytes at the start of a file that hold its size (the signature and the header chunk).</summary>
    public const int HeadLength = 8 + 25;

    /// <summary>
    /// The size of a picture from the first <see cref="HeadLength"/> bytes of its file, when its
    /// header is one this reader takes (the rest of the file is not looked at: it may still turn out
    /// to be one it does not take).
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        if (head.Length < HeadLength || !head[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != IHDR) return false;
        return ReadIhdr(head.Slice(16, 13), out width, out height);
    }

    // 8-bit, colour type 6 (RGBA), deflate, adaptive filters, no interlacing, at most 16384 a side
    private static bool ReadIhdr(ReadOnlySpan<byte> h, out int width, out int height)
    {
        width = height = 0;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(h), ht = BinaryPrimitives.ReadUInt32BigEndian(h[4..]);
        if (h[8] != 8 || h[9] != 6 || h[10] != 0 || h[11] != 0 || h[12] != 0) return false;
        if (w == 0 || ht == 0 || w > 1 << 14 || ht > 1 << 14) return false;
        width = (int)w; height = (int)ht;
        return true;
    }

    /// <summary>
    /// Hands each decoded RGBA8 row, from the top, to <paramref name="row"/> (the span is only
    /// valid during the call), holding no more than two rows at a time; false when this is not a
    /// picture this reader takes or it is damaged, which may be found after some rows were given.
    /// Only the first <paramref name="rows"/> rows are decoded when fewer are asked for (damage
    /// after them then goes unseen).
    /// </summary>
    public static bool TryDecodeRows(byte[] data, RowSink row, int rows = int.MaxValue)
    {
        var idat = new List<(int offset, int length)>();
        if (!Scan(data, out int width, out int height, idat)) return false;
        int stride = width * 4;
        var src = new byte[stride + 1];
        var cur = new byte[stride];
        var up = new byte[stride];
        try
        {
            Stream source = idat.Count == 1 ? new MemoryStream(data, idat[0].offset, idat[0].length, writable: false) : Joined(data, idat);
            using var z = new ZLibStream(source, CompressionMode.Decompress);
            int last = Math.Min(height, rows);
            for (int y = 0; y < last; y++)
            {
                int got = 0;
                while (got < src.Length)
                {
                    int n = z.Read(src, got, src.Length - got);
                    if (n <= 0) return false;
                    got += n;
                }
                if (!UnfilterRow(src, cur, y > 0 ? up : null, stride)) return false;
                row(y, cur);
                (cur, up) = (up, cur);
            }
            // rows beyond the picture: damage the general decoder refuses
            if (last == height && z.Read(new byte[1], 0, 1) != 0) return false;
        }
        catch (InvalidDataException) { return false; }
        return true;
    }

    public delegate void RowSink(int y, ReadOnlySpan<byte> row);

    // the chunks of the file: its size, and where its compressed rows lie (when asked for)
    private static bool Scan(byte[] data, out int width, out int height, List<(int offset, int length)>? idat)
    {
        width = height = 0;
        if (data.Length < 8 + 25 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        int pos = 8;
        bool header = false, end = false, rows = false;
        while (pos + 12 <= data.Length && !end)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            uint type = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 4));
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length) return false;
            int body = pos + 8;
            switch (type)
            {
                case IHDR:
                {
                    if (header || length != 13) return false;
                    if (!ReadIhdr(data.AsSpan(body, 13), out width, out height)) return false;
                    header = true;
                    break;
                }
                case IDAT:
                    if (!header) return false;
                    idat?.Add((body, (int)length));
                    rows = true;
                    break;
                case IEND:
                    end = true;
                    break;
                default:
                    // a critical chunk this reader does not know (a palette, ...): the general decoder's business
                    if (!header || (data[pos + 4] & 0x20) == 0) return false;
                    break;
            }
            pos = body + (int)length + 4;
        }
        return header && rows;
    }

    private static MemoryStream Joined(byte[] data, List<(int offset, int length)> parts)
    {
        long total = 0;
        foreach (var (_, length) in parts) total += length;
        var all = new byte[total];
        int at = 0;
        foreach (var (offset, length) in parts) { Buffer.BlockCopy(data, offset, all, at, length); at += length; }
        return new MemoryStream(all, writable: false);
    }

    /// <summary>Undoes one row's filter (4 bytes a pixel; no row above: null); false on a filter type that does not exist.</summary>
    private static unsafe bool UnfilterRow(byte[] raw, byte[] row, byte[]? above, int stride)
    {
        fixed (byte* r0 = raw, c0 = row, u0 = above)
        {
            byte* src = r0;
            byte filter = *src++;
            byte* cur = c0;
            byte* up = above == null ? null : u0;
            switch (filter)
            {
                case 0:
                    Buffer.MemoryCopy(src, cur, stride, stride);
                    break;
                case 1:
                    SubRow(src, cur, stride);
                    break;
                case 2:
                    if (up == null) Buffer.MemoryCopy(src, cur, stride, stride);
                    else AddRows(src, up, cur, stride);
                    break;
                case 3:
                    if (up == null)
                    {
                        for (int i = 0; i < 4; i++) cur[i] = src[i];
                        for (int i = 4; i < stride; i++) cur[i] = (byte)(src[i] + (cur[i - 4] >> 1));
                    }
                    else
                    {
                        for (int i = 0; i < 4; i++) cur[i] = (byte)(src[i] + (up[i] >> 1));
                        for (int i = 4; i < stride; i++) cur[i] = (byte)(src[i] + ((cur[i - 4] + up[i]) >> 1));
                    }
                    break;
                case 4:
                    if (up == null)
                    {
                        // with no row above, the predictor is always the left neighbour
                        SubRow(src, cur, stride);
                    }
                    else
                    {
                        for (int i = 0; i < 4; i++) cur[i] = (byte)(src[i] + up[i]);
                        PaethRow(src, up, cur, stride);
                    }
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>Each pixel plus the one left of it, channel by channel (wrapping), a pixel at a time.</summary>
    private static unsafe void SubRow(byte* src, byte* cur, int stride)
    {
        uint left = 0;
        for (int i = 0; i < stride; i += 4)
        {
            uint x = Unsafe.ReadUnaligned<uint>(src + i);
            // four byte-wise sums without carries between them
            left = ((x & 0x7F7F7F7Fu) + (left & 0x7F7F7F7Fu)) ^ ((x ^ left) & 0x80808080u);
            Unsafe.WriteUnaligned(cur + i, left);
        }
    }

    /// <summary>cur = src + up, byte by byte (wrapping), many bytes at a time.</summary>
    private static unsafe void AddRows(byte* src, byte* up, byte* cur, int n)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
            for (; i + 16 <= n; i += 16)
                Vector128.Store(Vector128.Load(src + i) + Vector128.Load(up + i), cur + i);
        for (; i < n; i++) cur[i] = (byte)(src[i] + up[i]);
    }

    /// <summary>
    /// The Paeth predictor for the pixels after the first of a row: the neighbour (left a, above b,
    /// upper left c) nearest to a + b - c, ties going to a, then b. The four channels of a pixel are
    /// worked out side by side.
    /// </summary>
    private static unsafe void PaethRow(byte* src, byte* up, byte* cur, int stride)
    {
        if (!Vector128.IsHardwareAccelerated)
        {
            for (int i = 4; i < stride; i++) cur[i] = (byte)(src[i] + Paeth(cur[i - 4], up[i], up[i - 4]));
            return;
        }
        var a = Widen(Unsafe.ReadUnaligned<uint>(cur));
        var c = Widen(Unsafe.ReadUnaligned<uint>(up));
        for (int i = 4; i < stride; i += 4)
        {
            var b = Widen(Unsafe.ReadUnaligned<uint>(up + i));
            var db = b - c;                 // p - a
            var da = a - c;                 // p - b
            var pa = Vector128.Abs(db);
            var pb = Vector128.Abs(da);
            var pc = Vector128.Abs(db + da); // p - c
            var pickA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var pickB = Vector128.LessThanOrEqual(pb, pc);
            var pred = Vector128.ConditionalSelect(pickA, a, Vector128.ConditionalSelect(pickB, b, c));
            var x = (pred + Widen(Unsafe.ReadUnaligned<uint>(src + i))) & Vector128.Create((short)0xFF);
            Unsafe.WriteUnaligned(cur + i, Vector128.Narrow(x.AsUInt16(), x.AsUInt16()).AsUInt32().ToScalar());
            a = x;
            c = b;
        }
    }

    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalar(pixel).AsByte()).AsInt16();

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
