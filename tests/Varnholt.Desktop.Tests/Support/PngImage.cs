/*
 * Decodes a screenshot file into one flat byte array that tests can probe pixel by pixel. Load
 * walks the file's chunks, gathers the compressed data, inflates it in one go and then undoes the
 * row filters from top to bottom, because each row is rebuilt from the one above. The instance it
 * returns is not changed afterwards; the indexer and the colour count only read it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Varnholt.Desktop.Tests.Support;

/// <summary>A minimal PNG reader (8-bit RGB/RGBA, non-interlaced) for checking screenshots.</summary>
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

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie end to end without padding: in a 10-pixel-wide RGBA image, pixel (1, 2)
            // starts at (2 * 10 + 1) * 4 = 84. Alpha, where present, is skipped.
            int i = (y * Width + x) * _channels;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(sig))
            throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                    throw new InvalidDataException("only 8-bit non-interlaced PNG files are read here");
                colorType = body[9];
            }
            else if (type == "IDAT")
            {
                // The image data may be split over several IDAT chunks that form a single zlib
                // stream, so they are joined before inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Twelve bytes surround the body: length, type and a trailing checksum, four each. The
            // checksum is stepped over, not verified.
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType} is not read here") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        // Stays all zero for the first row, which has no row above to predict from.
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte plus stride bytes: with 2 RGB pixels the stride
            // is 6, so row 1 has its filter at 7 and its data from 8.
            int filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are taken from already decoded output, one whole pixel back, so red
                // is predicted from red.
                int a = i >= channels ? outLine[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) >> 1),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // Filter sums wrap modulo 256: 200 + 100 = 300 is stored as 44.
                outLine[i] = (byte)v;
            }
            outLine.CopyTo(prev);
        }
        return new PngImage(width, height, channels, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b: for 50, 60 and
        // 55 the estimate is 55, so c wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of distinct colours among a grid of samples; a blank image has one.</summary>
    public int DistinctSampledColours(int step = 8)
    {
        // At the default step a 1280 × 720 image gives 160 * 90 = 14400 samples.
        var set = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
                set.Add(this[x, y]);
        }
        return set.Count;
    }
}
