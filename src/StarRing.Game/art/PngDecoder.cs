/*
 * Turns PNG bytes into a texture in two stages. The first walks the chunks in file order, checks
 * each one's checksum, and gathers the header, palette, transparency and compressed data until the
 * end chunk. The second inflates that data, undoes each row's filter against the row above and
 * writes the pixels as 8-bit RGBA. The header steers the second stage: it sets row size, filter
 * step and sample layout, so it must be accepted before any other chunk is read. Malformed input
 * is reported as null, either directly or by catching the decompressor's exceptions.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// Decodes a PNG file into an RGBA texture: every colour type and bit depth of the format, transparency chunks
/// included, non-interlaced. The engine hands image files to the render backend by path; this is for pictures the
/// game reads as bytes. Anything it cannot decode, damaged or not, gives null.
/// </summary>
internal static class PngDecoder
{
    // Far beyond any picture of the game; a file claiming more is refused before anything is inflated.
    private const long MaxPixels = 1L << 24;

    /// <summary>
    /// Filled once at type initialisation and only read afterwards, so concurrent decodes can share
    /// it.
    /// </summary>
    private static readonly uint[] s_crcTable = MakeCrcTable();

    public static Texture? Decode(ReadOnlySpan<byte> png)
    {
        try
        {
            return DecodeCore(png);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            // Damaged compressed data, or less of it than the picture needs.
            return null;
        }
    }

    /// <summary>
    /// Collects chunks until IEND and then hands over to Build. Image data may be split over
    /// several IDAT chunks that form a single zlib stream, so their bytes are joined before
    /// anything is inflated.
    /// </summary>
    private static Texture? DecodeCore(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            return null;
        }
        var header = default(Header);
        var seenHeader = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var at = 8;
        // Each pass either returns or moves at least 12 bytes forward, so the loop ends even when
        // IEND is absent.
        while (true)
        {
            // A chunk with no data still takes 12 bytes: 4 of length, 4 of type and 4 of checksum.
            if (png.Length - at < 12)
            {
                return null;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The check above keeps the right side from going negative. Passing this one means the
            // length fits in an int, which the casts below rely on.
            if (length > png.Length - at - 12)
            {
                return null;
            }
            // Type and data are sliced together because the checksum covers both, but not the
            // length field.
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            var data = typeAndData[4..];
            if (Crc(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]))
            {
                return null;
            }
            at += 12 + (int)length;
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            // The first chunk has to be a valid IHDR; everything after it is interpreted through
            // that header.
            if (!seenHeader)
            {
                if (type != "IHDR" || !Header.TryRead(data, out header))
                {
                    return null;
                }
                seenHeader = true;
                continue;
            }
            // Chunks of other types are skipped, and a repeated PLTE or tRNS replaces the earlier
            // one.
            switch (type)
            {
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    return Build(header, compressed, palette, transparency);
            }
        }
    }

    private static Texture? Build(Header header, MemoryStream compressed, byte[]? palette, byte[]? transparency)
    {
        // Only colour type 3 looks pixels up in the palette, which must then hold whole RGB
        // triples. For other types a palette is ignored.
        if (header.ColorType == 3 && (palette == null || palette.Length % 3 != 0 || palette.Length == 0))
        {
            return null;
        }
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes.
        var stride = (int)((((long)header.Width * header.BitsPerPixel) + 7) / 8);
        // Filters look back one whole pixel, or one byte when pixels are smaller than that: 6
        // bytes for 16-bit RGB, 1 for 1-bit grey.
        var step = Math.Max(1, header.BitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter, hence the extra 1.
        var raw = new byte[(stride + 1) * header.Height];
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true))
        {
            inflate.ReadExactly(raw);
        }
        var rgba = new byte[header.Width * header.Height * 4];
        // Starts as zeros, which is what the first row's filters expect above them. After each row
        // the two buffers swap, so this one holds the unfiltered bytes of the row before.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < header.Height; y++)
        {
            var line = raw.AsSpan(y * (stride + 1), stride + 1);
            line[1..].CopyTo(row);
            if (!Unfilter(line[0], row, previous, step))
            {
                return null;
            }
            for (var x = 0; x < header.Width; x++)
            {
                WritePixel(header, row, x, palette, transparency, rgba.AsSpan(((y * header.Width) + x) * 4, 4));
            }
            (previous, row) = (row, previous);
        }
        return new Texture(header.Width, header.Height, rgba);
    }

    /// <summary>
    /// Restores a row in place, left to right, so the left neighbour has already been restored when
    /// it is read. Returns false for a filter number above 4, and the caller then drops the
    /// picture.
    /// </summary>
    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int step)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= step ? row[i - step] : 0;
            int up = above[i];
            int upLeft = i >= step ? above[i - step] : 0;
            var predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The cast wraps modulo 256 as the format requires: 200 + 100 becomes 44.
            row[i] = (byte)(row[i] + predicted);
        }
        return filter <= 4;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and b wins. Ties must go to a, then b, or the decoded bytes
    /// drift from what the encoder predicted.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WritePixel(Header h, ReadOnlySpan<byte> row, int x, byte[]? palette, byte[]? trns, Span<byte> rgba)
    {
        switch (h.ColorType)
        {
            case 0:
            {
                var gray = Sample(h, row, x, 0);
                rgba[0] = rgba[1] = rgba[2] = To8(h, gray);
                // The transparent grey is compared at the file's own depth, before To8, so 16-bit
                // greys sharing a high byte stay distinct.
                rgba[3] = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == gray ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                var r = Sample(h, row, x, 0);
                var g = Sample(h, row, x, 1);
                var b = Sample(h, row, x, 2);
                rgba[0] = To8(h, r);
                rgba[1] = To8(h, g);
                rgba[2] = To8(h, b);
                var keyed = trns is { Length: >= 6 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == r &&
                    BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == g && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == b;
                rgba[3] = keyed ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                var index = Sample(h, row, x, 0);
                // An index past the palette's end leaves the colour at the zeros of the new array,
                // which is black.
                if (index * 3 + 2 < palette!.Length)
                {
                    rgba[0] = palette[index * 3];
                    rgba[1] = palette[(index * 3) + 1];
                    rgba[2] = palette[(index * 3) + 2];
                }
                // The transparency table may be shorter than the palette; indices beyond it are
                // opaque.
                rgba[3] = trns != null && index < trns.Length ? trns[index] : (byte)255;
                break;
            }
            case 4:
                rgba[0] = rgba[1] = rgba[2] = To8(h, Sample(h, row, x, 0));
                rgba[3] = To8(h, Sample(h, row, x, 1));
                break;
            // Only colour type 6 gets here, since TryRead admits just 0, 2, 3, 4 and 6.
            default:
                for (var c = 0; c < 4; c++)
                {
                    rgba[c] = To8(h, Sample(h, row, x, c));
                }
                break;
        }
    }

    /// <summary>Channel <paramref name="channel"/> of pixel <paramref name="x"/> at the file's own depth.</summary>
    private static int Sample(Header h, ReadOnlySpan<byte> row, int x, int channel)
    {
        switch (h.BitDepth)
        {
            case 16:
                return BinaryPrimitives.ReadUInt16BigEndian(row[(((x * h.Channels) + channel) * 2)..]);
            case 8:
                return row[(x * h.Channels) + channel];
            default:
                // Depths below 8 are single-channel, packed from the high bits down.
                var bit = x * h.BitDepth;
                // At 2 bits, pixel 1 starts at bit 2, so the shift is 8 - 2 - 2 = 4 and the mask
                // is 3.
                var shift = 8 - h.BitDepth - (bit % 8);
                return (row[bit / 8] >> shift) & ((1 << h.BitDepth) - 1);
        }
    }

    /// <summary>
    /// Sixteen-bit samples keep their high byte. Shallow greys are stretched to the full range, so
    /// at 2 bits a sample of 1 gives 255 / 3 = 85 and 3 gives 255.
    /// </summary>
    private static byte To8(Header h, int sample) => h.BitDepth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => h.ColorType == 3 ? (byte)sample : (byte)(sample * 255 / ((1 << h.BitDepth) - 1)),
    };

    /// <summary>
    /// Standard CRC-32, one table lookup per byte, starting from all ones and inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Shifts out one bit at a time, lowest first, so the polynomial is in its
                // bit-reversed form.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType)
    {
        public int Channels => ColorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>
        /// Accepts only the 13-byte IHDR layout and the depths allowed for each colour type; on
        /// failure the header stays at its default.
        /// </summary>
        public static bool TryRead(ReadOnlySpan<byte> data, out Header header)
        {
            header = default;
            if (data.Length != 13)
            {
                return false;
            }
            var width = BinaryPrimitives.ReadUInt32BigEndian(data);
            var height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            int depth = data[8];
            int colorType = data[9];
            var depthFits = colorType switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => depth is 8 or 16,
                _ => false,
            };
            // Compression and filter method 0 are the only ones defined; interlaced files are not read.
            if (!depthFits || data[10] != 0 || data[11] != 0 || data[12] != 0 || width == 0 || height == 0 ||
                (long)width * height > MaxPixels)
            {
                return false;
            }
            header = new Header((int)width, (int)height, depth, colorType);
            return true;
        }
    }
}
