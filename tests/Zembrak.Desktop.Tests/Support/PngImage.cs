/*
 * Decodes a PNG into RGBA bytes so that tests can look at single pixels or count colours. Decode
 * walks the chunks, gathers the compressed data, inflates it in one go and then undoes the row
 * filters from top to bottom, as a row may depend on the one above. RGB pictures get an alpha of
 * 255, so the indexer works the same for both kinds. Unsupported or malformed input ends in an
 * exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zembrak.Desktop.Tests.Support;

/// <summary>
/// Just enough of PNG to read what the game writes: 8-bit RGB or RGBA, not interlaced, with all five row filters.
/// </summary>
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

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>How many different colours (alpha aside) the pixels on a grid of <paramref name="step"/> show: a
    /// picture of one colour, or of a few, is a frame where nothing was drawn.</summary>
    public int SampledColours(int step)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                (byte r, byte g, byte b, _) = this[x, y];
                colours.Add((r, g, b));
            }
        }
        return colours.Count;
    }

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int pos = 8;
        // A chunk starts with a 4-byte length and a 4-byte kind, so fewer than 8 bytes left can't
        // hold another.
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> body = file.AsSpan(pos + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                // Colour type 6 is RGBA and 2 is RGB. Channels stays 0 until a header is read,
                // which the check after the loop relies on.
                channels = colour == 6 ? 4 : 3;
            }
            else if (kind == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so they are
                // joined before inflating.
                compressed.Write(body);
            }
            else if (kind == "IEND")
            {
                break;
            }
            // The 12 is the length, the kind and the trailing checksum, 4 bytes each; the length
            // field counts the body alone.
            pos += 12 + length;
        }
        if (channels == 0)
            throw new InvalidDataException("PNG without a header");

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte in front: 3 RGB pixels make a stride of 9 and take 10 bytes
        // here.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the format prescribes as the row above the first.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (previous, line) = (line, previous);
        }
        return new PngImage(width, height, rgba);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] up, int bpp)
    {
        // Must run left to right, because the byte one pixel back has to be restored already when
        // it is used.
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = up[i];
            int c = i >= bpp ? up[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
            };
            // The sum wraps at 256, as the filters require: 200 + 100 is stored as 44.
            line[i] = (byte)(line[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to left + up - upper left, ties going to left, then up. With
        // 50, 60 and 40 the estimate is 70, the distances are 20, 10 and 30, and the result is 60.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
