using System.Buffers.Binary;

namespace Zembrak.Platform.Storage;

/// <summary>
/// Reads SQLite's write-ahead log the way SQLite's own recovery does, to tell a log that was damaged from one that
/// merely ends. SQLite stops at the first frame that fails its checksum and quietly drops it and everything after
/// it; that is right for a write cut short, and silent loss for bytes damaged in the middle.
/// </summary>
internal static class WalCheck
{
    private const int header_size = 32;
    private const int frame_header_size = 24;
    private const uint magic_little = 0x377f0682;
    private const uint magic_big = 0x377f0683;
    private const uint format_version = 3007000;

    // a frame of an older pass over the log carries an earlier salt; SQLite adds one per pass
    private const uint older_passes = 1u << 20;

    /// <summary>What the log holds.</summary>
    /// <param name="Damage">Why it is damaged, or null when it is whole or ends where a write was cut short.</param>
    /// <param name="WholeBytes">How much of it, from the start, holds whole committed transactions.</param>
    /// <param name="Frames">The frames of the current pass that SQLite would keep.</param>
    internal readonly record struct Report(string? Damage, long WholeBytes, int Frames);

    public static Report Inspect(string path)
    {
        byte[] log;
        try
        {
            log = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Report(null, 0, 0);
        }
        return Inspect(log);
    }

    public static Report Inspect(ReadOnlySpan<byte> log)
    {
        // shorter than its header it holds nothing: SQLite writes the header in one piece before any frame
        if (log.Length < header_size)
            return new Report(null, 0, 0);
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(log);
        if (magic is not (magic_little or magic_big))
            return new Report("its header is not a log header", 0, 0);
        bool bigEndian = magic == magic_big;
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(log[8..]);
        if (BinaryPrimitives.ReadUInt32BigEndian(log[4..]) != format_version || pageSize < 512 || pageSize > 65536
            || (pageSize & (pageSize - 1)) != 0)
            return new Report("its header is damaged", 0, 0);
        (uint s0, uint s1) = Sum(log[..24], 0, 0, bigEndian);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(log[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(log[28..]))
            return new Report("its header fails its checksum", 0, 0);
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(log[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(log[20..]);

        long frameSize = frame_header_size + pageSize;
        long whole = header_size;
        int frames = 0;
        long at = header_size;
        for (; at + frameSize <= log.Length; at += frameSize)
        {
            ReadOnlySpan<byte> frame = log.Slice((int)at, (int)frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1
                || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
                break;
            (uint f0, uint f1) = Sum(frame[..8], s0, s1, bigEndian);
            (f0, f1) = Sum(frame[frame_header_size..], f0, f1, bigEndian);
            if (f0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || f1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
            {
                // a whole frame of this pass that fails: SQLite writes each frame before the next, and the log
                // starts empty after every save, so no write cut short leaves one behind
                return new Report($"frame {frames + 1} fails its checksum", whole, frames);
            }
            (s0, s1) = (f0, f1);
            frames++;
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
                whole = at + frameSize; // a commit
        }
        // the rest is a frame cut short, or frames of an earlier pass over the log
        for (long later = at; later + frameSize <= log.Length; later += frameSize)
        {
            ReadOnlySpan<byte> frame = log.Slice((int)later, (int)frameSize);
            uint frameSalt1 = BinaryPrimitives.ReadUInt32BigEndian(frame[8..]);
            uint frameSalt2 = BinaryPrimitives.ReadUInt32BigEndian(frame[12..]);
            bool thisPass = frameSalt1 == salt1 && frameSalt2 == salt2;
            bool earlierPass = frameSalt2 != salt2 && salt1 - frameSalt1 is > 0 and <= older_passes;
            if (thisPass || !earlierPass)
                return new Report($"frame {(later - header_size) / frameSize + 1} is damaged", whole, frames);
        }
        return new Report(null, whole, frames);
    }

    // SQLite's log checksum: pairs of 32-bit words in the byte order the magic names
    private static (uint, uint) Sum(ReadOnlySpan<byte> data, uint s0, uint s1, bool bigEndian)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        return (s0, s1);
    }
}
