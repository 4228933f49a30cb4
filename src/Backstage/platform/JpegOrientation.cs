using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// The orientation mark a camera writes into a JPEG (its Exif block): phones store the picture as
/// the sensor saw it and say how to turn it. Reading only walks the file's header; turning makes
/// the upright picture.
/// </summary>
public static class JpegOrientation
{
    /// <summary>The orientation 1 to 8 of a JPEG's bytes; 1 (as stored) when there is no readable mark.</summary>
    public static int Read(byte[] jpeg)
    {
        try
        {
            if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8) return 1;
            int p = 2;
            while (p + 4 <= jpeg.Length)
            {
                if (jpeg[p] != 0xFF) return 1;
                byte marker = jpeg[p + 1];
                if (marker == 0xFF) { p++; continue; }              // fill byte
                if (marker == 0xDA || marker == 0xD9) return 1;     // the picture data starts: no mark before it
                int len = (jpeg[p + 2] << 8) | jpeg[p + 3];
                if (len < 2 || p + 2 + len > jpeg.Length) return 1;
                if (marker == 0xE1 && len >= 8 && Matches(jpeg, p + 4, "Exif\0\0"))
                    return FromTiff(jpeg, p + 10, p + 2 + len);
                p += 2 + len;
            }
        }
        catch (IndexOutOfRangeException) { }
        return 1;
    }

    private static bool Matches(byte[] b, int at, string s)
    {
        if (at + s.Length > b.Length) return false;
        for (int i = 0; i < s.Length; i++) if (b[at + i] != (byte)s[i]) return false;
        return true;
    }

    private static int FromTiff(byte[] b, int start, int end)
    {
        if (start + 8 > end) return 1;
        bool little;
        if (b[start] == (byte)'I' && b[start + 1] == (byte)'I') little = true;
        else if (b[start] == (byte)'M' && b[start + 1] == (byte)'M') little = false;
        else return 1;
        int U16(int at) => at + 2 > end ? -1 : little ? b[at] | (b[at + 1] << 8) : (b[at] << 8) | b[at + 1];
        long U32(int at) => at + 4 > end ? -1 : little
            ? (uint)(b[at] | (b[at + 1] << 8) | (b[at + 2] << 16) | (b[at + 3] << 24))
            : (uint)((b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3]);
        if (U16(start + 2) != 42) return 1;
        long ifd = U32(start + 4);
        if (ifd < 8 || start + ifd + 2 > end) return 1;
        int at0 = start + (int)ifd;
        int count = U16(at0);
        for (int i = 0; i < count; i++)
        {
            int e = at0 + 2 + i * 12;
            if (e + 12 > end) return 1;
            if (U16(e) != 0x0112) continue;
            int v = U16(e + 8);
            return v is >= 1 and <= 8 ? v : 1;
        }
        return 1;
    }

    /// <summary>The upright picture of a texture stored with orientation <paramref name="orientation"/> (the same texture for 1).</summary>
    public static Texture Apply(Texture src, int orientation)
    {
        if (orientation is < 2 or > 8) return src;
        int w = src.width, h = src.height;
        bool swap = orientation >= 5;
        int ow = swap ? h : w, oh = swap ? w : h;
        var dst = new Texture(ow, oh) { name = src.name };
        byte[] s = src.Pixels, d = dst.Pixels;
        // rows run from the top down in both buffers
        for (int oy = 0; oy < oh; oy++)
            for (int ox = 0; ox < ow; ox++)
            {
                (int sx, int sy) = orientation switch
                {
                    2 => (w - 1 - ox, oy),
                    3 => (w - 1 - ox, h - 1 - oy),
                    4 => (ox, h - 1 - oy),
                    5 => (oy, ox),
                    6 => (oy, h - 1 - ox),
                    7 => (w - 1 - oy, h - 1 - ox),
                    _ => (w - 1 - oy, ox),
                };
                Buffer.BlockCopy(s, (sy * w + sx) * 4, d, (oy * ow + ox) * 4, 4);
            }
        return dst;
    }
}
