/*
 * Checks font bytes before they go to a native rasteriser. Problem builds a Walk over the file,
 * runs Check and turns a BadFontException into its message, so a null result means no test failed.
 * Check first validates the tables and the counts that depend on one another, then for each
 * character looks up the glyph, walks its outline and adds up its pixels. File reads pass through
 * U8, U16 or U32, which test the file's bounds, and outline reads beyond the glyph's header are
 * also held to the glyph's own range by Bounded. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Zembrak.Desktop.Ui;

/// <summary>
/// Walks a TrueType file along every path the library's rasteriser takes for the glyphs we ask of it (the table
/// directory, the character map it picks, the glyph offsets, each outline and the parts of composite glyphs, the
/// advances) and says whether any read would leave the file or any count would overrun what it sizes from others.
/// The rasteriser trusts its input: a damaged font would otherwise take the process down in native code.
/// </summary>
internal static class FontCheck
{
    /// <summary>Larger font files are not read: a bold face is a few hundred kilobytes.</summary>
    public const int MaxBytes = 32 << 20;

    // a glyph this many pixels across (or a whole set this many pixels) is a damaged size, not a letter
    private const int max_glyph_pixels = 1024;
    /// <summary>
    /// 16,777,216 pixels, as many as a 4096 by 4096 texture, for all requested glyphs together.
    /// </summary>
    private const long max_glyph_area = 16L << 20;
    /// <summary>
    /// Composite glyphs may sit at depths 0 to 7, so a simple part can still be reached at depth 8.
    /// The path span in Check is sized from this.
    /// </summary>
    private const int max_composite_depth = 8;

    /// <summary>Why the rasteriser must not see this file, in a few words; null when it may.</summary>
    /// <param name="file">The whole font file.</param>
    /// <param name="codepoints">The characters that will be rasterised.</param>
    /// <param name="pixelHeight">The size they are rasterised at.</param>
    public static string? Problem(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints, int pixelHeight)
    {
        // Only BadFontException becomes an answer; any other exception goes on to the caller.
        try
        {
            new Walk(file).Check(codepoints, pixelHeight);
            return null;
        }
        catch (BadFontException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Leaves the nested and recursive checks in one jump. Its message is what Problem returns, so
    /// it has to read well after the font's name or on its own.
    /// </summary>
    private sealed class BadFontException(string reason) : Exception(reason);

    /// <summary>
    /// A ref struct because it holds a span; it therefore cannot be boxed or stored in a class
    /// field.
    /// </summary>
    private readonly ref struct Walk
    {
        private readonly ReadOnlySpan<byte> data;

        public Walk(ReadOnlySpan<byte> data) => this.data = data;

        public void Check(ReadOnlySpan<int> codepoints, int pixelHeight)
        {
            // The header takes 12 bytes, and the table records read by Table start right after it.
            if (data.Length < 12)
                throw new BadFontException("it is too short to be a font");
            uint tag = U32(0);
            if (tag == 0x4F54544F)
                throw new BadFontException("its outlines are not TrueType (an OpenType CFF font)");
            if (tag is not (0x00010000 or 0x74727565))
                throw new BadFontException("it is not a TrueType font");
            (long cmap, long cmapLength) = Table("cmap");
            (long head, long headLength) = Table("head");
            (long hhea, long hheaLength) = Table("hhea");
            (long hmtx, long hmtxLength) = Table("hmtx");
            (long loca, long locaLength) = Table("loca");
            (long glyf, long glyfLength) = Table("glyf");
            (long maxp, long maxpLength) = Table("maxp");
            // These lengths cover the fixed fields read below: head up to byte 52, hhea up to 36
            // and maxp up to 6.
            Need(headLength >= 54 && hheaLength >= 36 && maxpLength >= 6, "a table is shorter than its fields");

            int locFormat = U16(head + 50);
            Need(locFormat is 0 or 1, "its glyph offsets have an unknown format");
            int glyphs = U16(maxp + 4);
            Need(glyphs > 0, "it has no glyphs");
            // There is one offset more than there are glyphs, because a glyph ends where the next
            // one starts. 100 glyphs need 202 bytes in the short format and 404 in the long one.
            Need(locaLength >= (glyphs + 1L) * (locFormat == 0 ? 2 : 4), "its glyph offsets are cut short");
            int longMetrics = U16(hhea + 34);
            // The first longMetrics glyphs take 4 bytes each and the rest 2: 100 glyphs with 40
            // long entries need 160 + 120 = 280 bytes.
            Need(longMetrics >= 1 && longMetrics <= glyphs
                && hmtxLength >= (4L * longMetrics) + (2L * (glyphs - longMetrics)), "its advances are cut short");
            // Ascent minus descent, the latter usually negative: 1900 and -500 give 2400. It
            // divides the pixel height below, so zero must be refused here.
            int height = S16(hhea + 4) - S16(hhea + 6);
            Need(height > 0, "its line height is not positive");
            var font = new Font(glyphs, locFormat, loca, glyf, glyfLength);

            long map = CharacterMap(cmap, cmapLength);
            int format = U16(map);
            Need(format is 0 or 4 or 6 or 12 or 13, $"its character map has format {format}, which is not read");
            float scale = (float)pixelHeight / height;
            long area = 0;
            // Allocated once outside the loop and reused; each composite writes its own depth
            // before reading back.
            Span<int> path = stackalloc int[max_composite_depth + 1];
            foreach (int c in codepoints)
            {
                long glyph = GlyphOf(map, format, c);
                // The lower bound matters too: formats 12 and 13 return a signed number, which a
                // large stored value makes negative.
                Need(glyph >= 0 && glyph < glyphs, "its character map names a glyph it does not have");
                if (glyph == 0)
                    continue; // not drawn: the rasteriser skips a character the font lacks
                Outline(font, (int)glyph, path, 0);
                // A character listed twice is counted twice. The limit is tested after each glyph,
                // so an oversized set stops early.
                area += Pixels(font, (int)glyph, scale);
                Need(area <= max_glyph_area, "its glyphs would need a huge texture");
            }
        }

        private readonly record struct Font(int Glyphs, int LocFormat, long Loca, long Glyf, long GlyfLength);

        private (long Start, long Length) Table(string name)
        {
            int tables = U16(4);
            // The four letters are packed into one big-endian number so that they compare directly
            // with the tag in a record.
            uint wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));
            for (int i = 0; i < tables; i++)
            {
                // Records are 16 bytes long, with the tag at 0, the offset at 8 and the length at
                // 12. The first record with the wanted tag is used.
                long record = 12 + (16L * i);
                if (U32(record) != wanted)
                    continue;
                long start = U32(record + 8);
                long length = U32(record + 12);
                // Both values are 32-bit but added as long, so a huge offset cannot wrap round to
                // a small sum and pass.
                Need(start + length <= data.Length, $"its '{name}' table lies past the end of the file");
                return (start, length);
            }
            throw new BadFontException($"it has no '{name}' table");
        }

        // the rasteriser takes the last Unicode map it finds (platform 0, or 3 with encoding 1 or 10)
        private long CharacterMap(long cmap, long cmapLength)
        {
            int maps = U16(cmap + 2);
            Need(4 + (8L * maps) <= cmapLength, "its character map list is cut short");
            long found = 0;
            for (int i = 0; i < maps; i++)
            {
                long record = cmap + 4 + (8L * i);
                int platform = U16(record);
                int encoding = U16(record + 2);
                // No break on a match, as a later map has to replace an earlier one.
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                    found = (cmap + U32(record + 4)) & 0xFFFFFFFF;
            }
            Need(found != 0, "it has no Unicode character map");
            return found;
        }

        // the rasteriser's own lookup, step by step, each read checked
        private long GlyphOf(long map, int format, int c)
        {
            switch (format)
            {
                case 0:
                {
                    // The length includes the 6-byte header, so 262 stands for 256 one-byte
                    // entries.
                    int bytes = U16(map + 2);
                    return c < bytes - 6 ? U8(map + 6 + c) : 0;
                }
                case 6:
                {
                    uint first = (uint)U16(map + 6);
                    uint count = (uint)U16(map + 8);
                    // Entries are 2 bytes wide after a 10-byte header. With first 32 and count 95,
                    // character 65 is entry 33, read at byte 76 of the map.
                    return (uint)c >= first && (uint)c < first + count ? U16(map + 10 + (((uint)c - first) * 2)) : 0;
                }
                case 4:
                    return SegmentGlyph(map, c);
                default:
                {
                    uint groups = U32(map + 12);
                    // A half-open binary search over 12-byte groups that start at byte 16. Each
                    // step narrows the range, so it ends even if the groups are out of order, and
                    // a count that turns negative as an int finds nothing.
                    long low = 0, high = (int)groups;
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        uint start = U32(map + 16 + (mid * 12));
                        uint end = U32(map + 16 + (mid * 12) + 4);
                        if ((uint)c < start)
                            high = mid;
                        else if ((uint)c > end)
                            low = mid + 1;
                        else
                        {
                            uint startGlyph = U32(map + 16 + (mid * 12) + 8);
                            // the rasteriser keeps it as a signed int
                            return (int)(format == 12 ? startGlyph + (uint)c - start : startGlyph);
                        }
                    }
                    return 0;
                }
            }
        }

        private long SegmentGlyph(long map, int c)
        {
            // This format stores 16-bit character codes, so higher ones cannot be in it.
            if (c > 0xFFFF)
                return 0;
            // The file stores this count doubled, as it does the search range and the range shift,
            // hence the halving.
            int segments = U16(map + 6) >> 1;
            int searchRange = U16(map + 8) >> 1;
            int entrySelector = U16(map + 10);
            int rangeShift = U16(map + 12) >> 1;
            long endCount = map + 14;
            long search = endCount;
            // Finds the first segment whose end is not below c, using the search values from the
            // file. With ends 50, 100, 150, 200, 65535, search range 4, selector 2 and shift 1,
            // character 120 jumps to entry 1 and steps back to 0. It then probes 150 (stays) and
            // 100 (moves to 1), and the final step forward gives entry 2, whose end is 150.
            if (c >= U16(search + (rangeShift * 2)))
                search += rangeShift * 2;
            search -= 2;
            while (entrySelector != 0)
            {
                searchRange >>= 1;
                int end = U16(search + (searchRange * 2));
                if (c > end)
                    search += searchRange * 2;
                --entrySelector;
            }
            search += 2;
            int item = (ushort)((search - endCount) >> 1);
            int first = U16(map + 14 + (segments * 2) + 2 + (2 * item));
            int last = U16(endCount + (2 * item));
            // The search looks only at segment ends, so c may still fall in a gap before the
            // segment's first character.
            if (c < first || c > last)
                return 0;
            int offset = U16(map + 14 + (segments * 6) + 2 + (2 * item));
            // The delta is added modulo 65536, which lets a segment map downwards: 65 with a delta
            // of -29 gives glyph 36.
            if (offset == 0)
                return (ushort)(c + S16(map + 14 + (segments * 4) + 2 + (2 * item)));
            // A non-zero offset counts bytes from the place where it is itself stored, so that
            // address is part of the sum; c - first then picks the 2-byte entry.
            return U16(offset + ((c - first) * 2L) + map + 14 + (segments * 6) + 2 + (2 * item));
        }

        // where a glyph's outline starts and ends; an empty one is (0, 0)
        private (long Start, long End) GlyphData(Font font, int glyph)
        {
            // Possible for a part of a composite glyph, whose number comes straight from the file.
            if (glyph >= font.Glyphs)
                return (0, 0); // the rasteriser draws nothing for it
            long from, to;
            if (font.LocFormat == 0)
            {
                // The short format stores half the byte offset, so a stored 150 means byte 300.
                from = U16(font.Loca + (glyph * 2L)) * 2L;
                to = U16(font.Loca + (glyph * 2L) + 2) * 2L;
            }
            else
            {
                from = U32(font.Loca + (glyph * 4L));
                to = U32(font.Loca + (glyph * 4L) + 4);
            }
            if (from == to)
                return (0, 0);
            Need(from < to && to <= font.GlyfLength, "a glyph lies outside the glyph table");
            // The header is the contour count and four box values, 2 bytes each; Outline and
            // Pixels read all ten.
            Need(to - from >= 10, "a glyph is shorter than its header");
            return (font.Glyf + from, font.Glyf + to);
        }

        /// <summary>
        /// Calls itself through Composite for each part, with depth one higher each time. An empty
        /// glyph passes at once.
        /// </summary>
        private void Outline(Font font, int glyph, Span<int> path, int depth)
        {
            (long start, long end) = GlyphData(font, glyph);
            if (start == end)
                return;
            var g = new Bounded(start, end);
            int contours = S16(start);
            int xMin = S16(start + 2), yMin = S16(start + 4), xMax = S16(start + 6), yMax = S16(start + 8);
            Need(xMin <= xMax && yMin <= yMax, "a glyph's box is upside down");
            // The sign of the count chooses the layout: positive for a simple outline, negative
            // for a composite. Zero passes with no more than its header read.
            if (contours > 0)
                Simple(g, contours, xMin, yMin, xMax, yMax);
            else if (contours < 0)
                Composite(font, g, glyph, path, depth);
        }

        private void Simple(Bounded g, int contours, int xMin, int yMin, int xMax, int yMax)
        {
            long ends = g.Start + 10;
            int previous = -1;
            for (int i = 0; i < contours; i++)
            {
                // Each entry is the index of a contour's last point, so ends of 3 and 7 make two
                // contours and 8 points. Starting previous at -1 allows a first contour of one
                // point.
                int last = U16(g.In(ends + (2L * i), 2));
                // the rasteriser sizes its points from the last end and walks the contours by these
                Need(last > previous, "a glyph's contours do not follow one another");
                previous = last;
            }
            int points = previous + 1;
            long instructions = U16(g.In(ends + (2L * contours), 2));
            // The instructions are skipped unread. If their length points past the glyph, the next
            // read through g.In refuses it.
            long at = ends + (2L * contours) + 2 + instructions;
            Span<byte> flags = points <= 4096 ? stackalloc byte[points] : new byte[points];
            int repeat = 0;
            byte flag = 0;
            for (int i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    // Flags are run-length coded: bit 8 says that a count follows. A flag with a
                    // count of 3 covers four points, its own and three more.
                    flag = (byte)U8(g.In(at++, 1));
                    if ((flag & 8) != 0)
                        repeat = U8(g.In(at++, 1));
                }
                else
                {
                    --repeat;
                }
                flags[i] = flag;
            }
            // All x values are stored before the y values, so the y pass starts where this one
            // stops. Only the two flag bits and the box limits differ.
            at = Coordinates(g, flags, at, 2, 16, xMin, xMax);
            Coordinates(g, flags, at, 4, 32, yMin, yMax);
        }

        private long Coordinates(Bounded g, ReadOnlySpan<byte> flags, long at, int shortBit, int sameBit, int min, int max)
        {
            int v = 0;
            foreach (byte f in flags)
            {
                // A short step is one byte, with sameBit as its sign. Otherwise sameBit means no
                // change and no bytes, and without it a signed 16-bit step follows.
                if ((f & shortBit) != 0)
                {
                    int d = U8(g.In(at++, 1));
                    v += (f & sameBit) != 0 ? d : -d;
                }
                else if ((f & sameBit) == 0)
                {
                    v += S16(g.In(at, 2));
                    at += 2;
                }
                // The position is cut to 16 bits before the test, so a running sum of 40000 is
                // judged as -25536.
                short kept = (short)v;
                Need(kept >= min && kept <= max, "a glyph's points lie outside its box");
            }
            return at;
        }

        private void Composite(Font font, Bounded g, int glyph, Span<int> path, int depth)
        {
            Need(depth < max_composite_depth, "a glyph is built of glyphs too deeply");
            // Entries 0 to depth hold the chain of glyphs now being opened, from the requested one
            // down to this one.
            path[depth] = glyph;
            long at = g.Start + 10;
            bool more = true;
            while (more)
            {
                int flags = U16(g.In(at, 2));
                int part = U16(g.In(at + 2, 2));
                at += 4;
                // the rasteriser has no way of placing a part by its points, only by offsets
                Need((flags & 2) != 0, "a glyph places a part by its points");
                // The two offsets take 4 bytes as words or 2 as bytes. An optional scale follows:
                // one, two or four 16-bit values, where the first matching bit decides.
                at += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0)
                    at += 2;
                else if ((flags & 64) != 0)
                    at += 4;
                else if ((flags & 128) != 0)
                    at += 8;
                // Testing the last byte covers the whole record, since the position only moved
                // forward from a start already tested.
                g.In(at - 1, 1);
                // Only the open chain is compared, so a glyph may use the same part twice side by
                // side but never contain itself.
                for (int i = 0; i <= depth; i++)
                    Need(path[i] != part, "a glyph is built of itself");
                Outline(font, part, path, depth + 1);
                // The loop ends even if this bit is set in every record, because each takes at
                // least 6 bytes and must stay inside the glyph.
                more = (flags & 32) != 0;
            }
        }

        // how many pixels the rasteriser allots the glyph: its box at the raster size
        private long Pixels(Font font, int glyph, float scale)
        {
            (long start, long end) = GlyphData(font, glyph);
            if (start == end)
                return 0;
            int xMin = S16(start + 2), yMin = S16(start + 4), xMax = S16(start + 6), yMax = S16(start + 8);
            // Rounded outwards to whole pixels: at scale 0.02 a box from 60 to 1010 spans 1.2 to
            // 20.2 and takes 20 columns, 1 to 21.
            double w = Math.Ceiling(xMax * scale) - Math.Floor(xMin * scale);
            double h = Math.Ceiling(yMax * scale) - Math.Floor(yMin * scale);
            // Each side is limited before the multiplication, so one glyph adds at most 1024 x
            // 1024 to the total.
            Need(w <= max_glyph_pixels && h <= max_glyph_pixels, "a glyph would be larger than any letter");
            return (long)(w * h);
        }

        private readonly record struct Bounded(long Start, long End)
        {
            /// <summary>
            /// Returns the position it was given, so the test can wrap the argument of a read. End
            /// is exclusive: a read may finish exactly on it.
            /// </summary>
            public long In(long at, int size)
            {
                Need(at >= Start && at + size <= End, "a glyph's outline runs past its end");
                return at;
            }
        }

        /// <summary>
        /// Has to stand before the value it tests is used, since it stops the walk by throwing.
        /// </summary>
        private static void Need(bool ok, string reason)
        {
            if (!ok)
                throw new BadFontException(reason);
        }

        private int U8(long at)
        {
            Need(at >= 0 && at < data.Length, "a read would leave the file");
            // The cast to int loses nothing here, because the test has already held the position
            // below the span's length.
            return data[(int)at];
        }

        private int U16(long at)
        {
            Need(at >= 0 && at + 2 <= data.Length, "a read would leave the file");
            return BinaryPrimitives.ReadUInt16BigEndian(data[(int)at..]);
        }

        /// <summary>
        /// Reads the same 16 bits as a signed number, so 0xFFFF becomes -1.
        /// </summary>
        private int S16(long at) => (short)U16(at);

        private uint U32(long at)
        {
            Need(at >= 0 && at + 4 <= data.Length, "a read would leave the file");
            return BinaryPrimitives.ReadUInt32BigEndian(data[(int)at..]);
        }
    }
}
