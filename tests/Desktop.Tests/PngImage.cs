/*
 * Turns a PNG file into a flat RGBA array that tests query by pixel or by rectangle. Load walks
 * the chunks, joins the image data, inflates it, then undoes the row filters from top to bottom,
 * because a row may be stored as differences from the one above. Alpha is kept in the array, but
 * the indexer and Count see only the colour.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PassBreaker.Desktop.Tests;

/// <summary>Reads 8-bit RGB and RGBA PNG files (all five row filters) so tests can look at pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>Pixels in the rectangle that pass the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        // The right and bottom edges are exclusive, so an empty rectangle counts 0.
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public static PngImage Load(string path)
    {
        var f = File.ReadAllBytes(path);
        if (f.Length < 8 || f[0] != 137 || f[1] != (byte)'P')
        {
            throw new InvalidDataException("not a PNG: " + path);
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= f.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(f, at + 4, 4);
            var data = f.AsSpan(at + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // IHDR bytes 8 and 12 are the bit depth and interlace method; the decoding
                    // below relies on one byte a channel and rows in plain order.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced PNG");
                    }

                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException("only RGB or RGBA PNG, not colour type " + data[9]),
                    };
                    break;
                case "IDAT":
                    // One zlib stream may be split across IDAT chunks at any byte, so the pieces
                    // are joined before inflating.
                    idat.Write(data);
                    break;
            }

            // Length, type and checksum take 4 bytes each around the data: a 13-byte IHDR at
            // offset 8 leads to the next chunk at 33.
            at += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // The buffer can be longer than the data in it, so the offsets below come from width and
        // height, not its length.
        var bytes = raw.GetBuffer();
        var stride = width * channels;
        // Stays all zero for the first row, which has no row above it.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // A filter byte precedes each row: with a stride of 9, row 2 starts at 20.
            var rowAt = y * (stride + 1);
            var filter = bytes[rowAt];
            for (var i = 0; i < stride; i++)
            {
                int x = bytes[rowAt + 1 + i];
                // The same channel one pixel to the left, already decoded; 0 at the row's start.
                var a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                var c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the low eight bits, as the filters are defined modulo 256: 200 +
                // 100 gives 44.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) / 2),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                });
            }

            for (var px = 0; px < width; px++)
            {
                var o = ((y * width) + px) * 4;
                rgba[o] = cur[px * channels];
                rgba[o + 1] = cur[(px * channels) + 1];
                rgba[o + 2] = cur[(px * channels) + 2];
                rgba[o + 3] = channels == 4 ? cur[(px * channels) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b: for 50, 60 and 52
    /// the estimate is 58, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
