/*
 * Decodes a PNG file into a flat byte array so that pixels can be compared in tests. Read is the
 * way in: it walks the file's chunks, takes size and channel count from IHDR, joins the IDAT data,
 * inflates it and hands it to Unfilter, which undoes the per-row filters. The private constructor
 * then stores the result, which the indexer and Mean read without decoding again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Qrn.Engine.Rendering;

namespace Qrn.TestSupport;

/// <summary>Reads the 8-bit RGB/RGBA, non-interlaced PNGs the window writes, so tests can look at pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y]
    {
        get
        {
            // Pixels lie row by row with no padding: in an RGBA image 10 wide, (3, 2) starts at (2
            // * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * _channels;
            return new Color(_pixels[i], _pixels[i + 1], _pixels[i + 2], _channels == 4 ? _pixels[i + 3] : (byte)255);
        }
    }

    /// <summary>The mean colour of a block, so a check does not hang on one pixel of a pattern.</summary>
    public (double R, double G, double B) Mean(int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var pixel = this[i, j];
                r += pixel.R;
                g += pixel.G;
                b += pixel.B;
            }
        }
        // A block of zero size gives NaN for each channel, as 0.0 is divided by 0.0.
        var count = (double)width * height;
        return (r / count, g / count, b / count);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of IHDR are bit depth, colour type (2 is RGB, 6 is RGBA) and
                // interlace method.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 6 && data[9] != 2))
                    throw new InvalidDataException("Only 8-bit RGB or RGBA, non-interlaced PNGs are read.");
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
                idat.Write(data);
            // Length, type and CRC take four bytes each around the data, hence 12.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        return new PngImage(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each raw row has a filter byte in front: with a stride of 6, row 1 has its filter at
            // 7 and data from 8, but lands at 6 in pixels.
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above-left come from bytes already decoded, so rows must run top
                // down and bytes left to right; neighbours outside the image count as 0.
                int a = x >= bpp ? pixels[row + x - bpp] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[row - stride + x - bpp] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 250 + 10 becomes 4.
                pixels[row + x] = (byte)(raw[src + x] + predicted);
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, and this order must match the encoder's. For a = 10, b = 20, c =
        // 15, p is 15 and c wins with distance 0.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
