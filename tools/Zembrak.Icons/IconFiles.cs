/*
 * Encodes RGBA pixels as PNG and packs finished PNGs into ICO and ICNS containers, all in memory.
 * Png compresses the rows and wraps them with Chunk, which adds the length and checksum; Ico and
 * Icns copy the PNG bytes unchanged and only write the directory or entry headers around them. ICO
 * numbers are little-endian, as BinaryWriter writes them, while PNG and ICNS numbers go through
 * big-endian writes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zembrak.Icons;

/// <summary>The icon's file formats: PNG, and the Windows (ICO) and macOS (ICNS) icon files, both of which hold
/// PNG pictures.</summary>
internal static class IconFiles
{
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>A PNG of RGBA pixels, row by row from the top.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // Must be disposed before raw is read, because closing writes the last compressed block
        // and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter type byte; 0 means the row is stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, the standard filter set, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An ICO file of PNG pictures (Windows reads PNG entries from Vista on).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pictures.Count);
        // Picture data starts after the 6-byte header and 16 bytes per entry: seven pictures put
        // the first at 6 + 112 = 118.
        int offset = 6 + 16 * pictures.Count;
        foreach ((int size, byte[] png) in pictures)
        {
            // The size field is one byte, so 256 doesn't fit and the format writes it as 0.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // Must run in the same order as the loop above, which has already fixed the offsets.
        foreach ((_, byte[] png) in pictures)
            w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>An ICNS file of PNG pictures, each under its size's type.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var body = new MemoryStream();
        foreach ((int size, byte[] png) in pictures)
        {
            string type = size switch
            {
                16 => "icp4",
                32 => "icp5",
                64 => "icp6",
                128 => "ic07",
                256 => "ic08",
                512 => "ic09",
                1024 => "ic10",
                _ => throw new ArgumentException($"ICNS has no type for {size} px", nameof(pictures)),
            };
            body.Write(Encoding.ASCII.GetBytes(type));
            // The length counts its own 8-byte entry header, so a 100-byte PNG is entered as 108.
            // The file length below follows the same rule.
            WriteBigEndian(body, 8 + png.Length);
            body.Write(png);
        }
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        WriteBigEndian(icns, 8 + (int)body.Length);
        // CopyTo starts at the current position, which is at the end after writing.
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }

    private static void Chunk(Stream into, string type, byte[] data)
    {
        WriteBigEndian(into, data.Length);
        byte[] name = Encoding.ASCII.GetBytes(type);
        into.Write(name);
        into.Write(data);
        // The checksum runs over type and data but not the length. Crc only advances the running
        // value, so the starting ones and the final inversion are applied here.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        WriteBigEndian(into, unchecked((int)crc));
    }

    private static void WriteBigEndian(Stream into, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        into.Write(b);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Holds the effect of eight single-bit CRC steps for every byte value. For 128, seven shifts
    /// leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
