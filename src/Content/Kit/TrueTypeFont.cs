/*
 * Parses a TrueType font held in one byte array and turns its glyphs into polygons. The
 * constructor walks the table directory, notes where the needed tables start, picks a character
 * map and loads the kerning pairs; the lookups afterwards read the bytes on demand and change no
 * state. A caller gets a glyph number from GlyphIndex and passes it to Advance, Kerning and
 * Outline. Outline finds the glyph's bytes through GlyphData, then either decodes and flattens the
 * points or recurses into the parts of a composite with a combined matrix. Numbers are big-endian,
 * and U16, I16 and U32 check their range through Span.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Moto.Content.Kit;

/// <summary>
/// The outlines of a TrueType font file (quadratic "glyf" outlines; not CFF), for words painted into
/// textures in the UI's own typeface: character map, advances, pair kerning and glyph contours.
/// </summary>
internal sealed class TrueTypeFont
{
    /// <summary>
    /// Kept by reference and read on each lookup, so the array must not change while the font is in
    /// use.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Absolute positions in the data. The first three are table starts, while _cmap is the start
    /// of the chosen subtable within the character map.
    /// </summary>
    private readonly int _glyf, _loca, _hmtx, _cmap;
    private readonly bool _longOffsets, _cmapIsSegmented;
    private readonly int _numGlyphs, _numHMetrics;
    /// <summary>
    /// Keyed by the left glyph in the upper 16 bits and the right glyph in the lower 16.
    /// </summary>
    private readonly Dictionary<uint, short> _kerning = new();
    // Flags of a composite glyph's component.
    private const int Words = 1, XyValues = 2, Scale = 8, More = 32, XyScale = 64, TwoByTwo = 128;

    public float UnitsPerEm { get; }
    /// <summary>Height of the capitals above the baseline, in font units.</summary>
    public float CapHeight { get; }
    /// <summary>The line's extent above and below the baseline (the horizontal header's), in font units; a
    /// renderer that sizes text by pixel height fits this span into it.</summary>
    public float Ascent { get; }
    /// <summary>
    /// Positive downward: the header's value is negated, so a stored -200 reads as 200 here.
    /// </summary>
    public float Descent { get; }

    /// <summary>Reads a font; <see cref="FormatException"/> when the data is not a TrueType font with outlines.</summary>
    public TrueTypeFont(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new FormatException("too short for a font");
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565) throw new FormatException("not a TrueType font (CFF and collections are not read)");
        var tables = new Dictionary<string, int>();
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third starts at 12 + 32 = 44. A
            // tag that occurs twice keeps its last record.
            int record = 12 + 16 * i;
            if (record + 16 > data.Length) throw new FormatException("table directory cut short");
            tables[System.Text.Encoding.ASCII.GetString(data, record, 4)] = (int)U32(record + 8);
        }
        // Tests only that the table starts before the end of the data; a table that runs past the
        // end is caught when Span is asked for the bytes.
        int Table(string tag) => tables.TryGetValue(tag, out int at) && at < data.Length ? at : throw new FormatException($"no '{tag}' table");

        int head = Table("head");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm <= 0) throw new FormatException("no units per em");
        // Non-zero means glyph offsets of four bytes; zero means two-byte offsets stored at half
        // their value.
        _longOffsets = I16(head + 50) != 0;
        _numGlyphs = U16(Table("maxp") + 4);
        int hhea = Table("hhea");
        _numHMetrics = U16(hhea + 34);
        Ascent = I16(hhea + 4);
        Descent = -I16(hhea + 6);
        _hmtx = Table("hmtx");
        _loca = Table("loca");
        _glyf = Table("glyf");
        (_cmap, _cmapIsSegmented) = FindCharacterMap(Table("cmap"));
        // Kerning is optional: without the table the dictionary stays empty and Kerning answers 0.
        if (tables.TryGetValue("kern", out int kern)) ReadKerning(kern);
        // Has to follow the table offsets and the character map, because GlyphIndex and
        // GlyphBounds read those fields.
        int h = GlyphIndex('H');
        // W holds the top of the glyph's box. A font with no usable H gets 70% of the em, such as
        // 700 for 1000 units.
        CapHeight = h != 0 && GlyphBounds(h) is { } box ? box.W : UnitsPerEm * 0.7f;
    }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>
    /// Takes a single UTF-16 unit, so the halves of a surrogate pair are looked up separately. The
    /// result 0 means the map has no glyph for it.
    /// </summary>
    public int GlyphIndex(char c)
    {
        if (_cmapIsSegmented)
        {
            int segments = U16(_cmap + 6) / 2;
            // Four parallel arrays of two-byte entries, with a padding word after the first. With
            // 3 segments they start at 14, 22, 28 and 34 from the subtable.
            int ends = _cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                // Relies on segments sorted by their end: the first one that ends at or after the
                // character is the only candidate, and a start beyond it means a gap.
                if (U16(ends + 2 * s) < c) continue;
                int start = U16(starts + 2 * s);
                if (start > c) return 0;
                int delta = I16(deltas + 2 * s), range = U16(ranges + 2 * s);
                // The sum wraps at 16 bits, as the format requires: character 65 with delta -29
                // gives glyph 36.
                if (range == 0) return (c + delta) & 0xFFFF;
                // The range is a byte distance counted from its own entry in the array, hence the
                // position of that entry in the sum.
                int g = U16(ranges + 2 * s + range + 2 * (c - start));
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }
        // Each 12-byte group maps a run of characters to consecutive glyphs: with first 65, last
        // 90 and glyph 36, character 67 gives 38.
        int groups = (int)U32(_cmap + 12);
        for (int i = 0; i < groups; i++)
        {
            int at = _cmap + 16 + 12 * i;
            uint first = U32(at), last = U32(at + 4);
            if (c >= first && c <= last) return (int)(U32(at + 8) + (c - first));
        }
        return 0;
    }

    /// <summary>
    /// Glyphs past the last metric share its advance: with 3 metrics, glyph 10 reads entry 2.
    /// </summary>
    public float Advance(int glyph) => U16(_hmtx + 4 * Math.Min(glyph, _numHMetrics - 1));

    public float Kerning(int left, int right) => _kerning.TryGetValue(((uint)left << 16) | (uint)right, out short k) ? k : 0f;

    /// <summary>Adds the glyph's closed contours, flattened to polygons, mapped from font units by <paramref name="place"/>.</summary>
    public void Outline(int glyph, Matrix3x2 place, float tolerance, List<Vector2[]> contours) => Outline(glyph, place, tolerance, contours, 0);

    private void Outline(int glyph, Matrix3x2 place, float tolerance, List<Vector2[]> contours, int depth)
    {
        // Stops a composite that contains itself, directly or through others, from recursing
        // without end.
        if (depth > 8) throw new FormatException("composite glyphs nested too deep");
        var (at, length) = GlyphData(glyph);
        // Glyphs without an outline, such as a space, add nothing, and neither do numbers outside
        // the font.
        if (length == 0) return;
        int contourCount = I16(at);
        // A negative count marks a composite; its components start after the same 10-byte header.
        if (contourCount >= 0) SimpleOutline(at, contourCount, place, tolerance, contours);
        else CompositeOutline(at + 10, place, tolerance, contours, depth);
    }

    private void SimpleOutline(int at, int contourCount, Matrix3x2 place, float tolerance, List<Vector2[]> contours)
    {
        int p = at + 10;
        var ends = new int[contourCount];
        for (int i = 0; i < contourCount; i++) ends[i] = U16(p + 2 * i);
        // Each entry is the index of a contour's last point: ends 3 and 7 mean 8 points, split
        // into 0 to 3 and 4 to 7.
        int points = contourCount == 0 ? 0 : ends[^1] + 1;
        p += 2 * contourCount;
        p += 2 + U16(p); // the hinting instructions
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = _data[p++];
            flags[i++] = f;
            // Bit 8 says that the next byte counts further repeats of this flag, so a count of 3
            // fills four points in all.
            if ((f & 8) != 0)
                for (int r = _data[p++]; r > 0 && i < points; r--) flags[i++] = f;
        }
        var xs = new int[points];
        var ys = new int[points];
        // The x values are all stored before the y values, so the position returned by the first
        // call is where the second must begin.
        p = Coordinates(p, flags, xs, 2, 16);
        Coordinates(p, flags, ys, 4, 32);

        int first = 0;
        foreach (int end in ends)
        {
            var pts = new List<(Vector2 P, bool On)>();
            // Points are mapped before flattening, so the tolerance is in the units that place
            // maps to, not in font units.
            for (int i = first; i <= end; i++) pts.Add((Vector2.Transform(new Vector2(xs[i], ys[i]), place), (flags[i] & 1) != 0));
            first = end + 1;
            // Flatten needs two points when none is on the curve, so a lone point is dropped.
            if (pts.Count >= 2) contours.Add(Flatten(pts, tolerance));
        }
    }

    /// <summary>
    /// Values are stored as steps from the previous point. With shortBit set, one byte holds the
    /// size and the other bit its sign; with it clear, the other bit means no change and takes no
    /// bytes. Steps of 5, none and -20 yield 5, 5, -15.
    /// </summary>
    private int Coordinates(int p, byte[] flags, int[] into, int shortBit, int sameOrPositiveBit)
    {
        int value = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            byte f = flags[i];
            if ((f & shortBit) != 0)
            {
                int d = _data[p++];
                value += (f & sameOrPositiveBit) != 0 ? d : -d;
            }
            else if ((f & sameOrPositiveBit) == 0)
            {
                value += I16(p);
                p += 2;
            }
            into[i] = value;
        }
        return p;
    }

    private void CompositeOutline(int p, Matrix3x2 place, float tolerance, List<Vector2[]> contours, int depth)
    {
        int flags;
        do
        {
            flags = U16(p);
            int glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & Words) != 0) { dx = I16(p); dy = I16(p + 2); p += 4; }
            else { dx = (sbyte)_data[p]; dy = (sbyte)_data[p + 1]; p += 2; }
            // Components placed by matching points are rare in Latin text: they go at the origin.
            if ((flags & XyValues) == 0) dx = dy = 0f;
            // The scale forms differ in length, and p must pass exactly the one present, since the
            // next component follows directly.
            float a = 1f, b = 0f, c = 0f, d = 1f;
            if ((flags & Scale) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & XyScale) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & TwoByTwo) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            // The component's own matrix applies first, then place. Its offset is not scaled by
            // it: at scale 0.5 and dx 100, x 40 becomes 120.
            Outline(glyph, new Matrix3x2(a, b, c, d, dx, dy) * place, tolerance, contours, depth + 1);
        } while ((flags & More) != 0);
    }

    // On-curve points are corners; an off-curve point is a quadratic control, two in a row imply the
    // on-curve point halfway between them. Curves become chords no further than the tolerance from them.
    private static Vector2[] Flatten(List<(Vector2 P, bool On)> pts, float tolerance)
    {
        int n = pts.Count, start = pts.FindIndex(q => q.On);
        // Begin on an on-curve point, or, when there is none, halfway between the first two controls.
        var origin = start >= 0 ? pts[start].P : (pts[0].P + pts[1].P) / 2f;
        // Visits every point once and wraps round. With an on-curve start the last one visited is
        // the start itself, which closes the contour.
        int first = start >= 0 ? start + 1 : 1;
        var line = new List<Vector2> { origin };
        var current = origin;
        Vector2? control = null;
        for (int k = 0; k < n; k++)
        {
            var (p, on) = pts[(first + k) % n];
            if (on)
            {
                if (control is { } c) Curve(line, current, c, p, tolerance);
                else line.Add(p);
                current = p;
                control = null;
                continue;
            }
            if (control is { } c0)
            {
                var mid = (c0 + p) / 2f;
                Curve(line, current, c0, mid, tolerance);
                current = mid;
            }
            control = p;
        }
        // A control is left over only when no point was on the curve; this last curve then closes
        // the shape.
        if (control is { } last) Curve(line, current, last, origin, tolerance);
        // The polygon is closed implicitly, so the repeated first point is removed.
        if (line.Count > 1 && line[^1] == line[0]) line.RemoveAt(line.Count - 1);
        return line.ToArray();
    }

    private static void Curve(List<Vector2> line, Vector2 a, Vector2 control, Vector2 b, float tolerance)
    {
        // The chord of a quadratic lies at most a quarter of |a − 2c + b| from it; split until within tolerance.
        float bend = (a - 2f * control + b).Length() / 4f;
        // The error falls with the square of the step count, hence the root: bend 4 at tolerance
        // 0.25 takes 4 steps. The floor avoids division by zero, and the cap of 32 wins over the
        // tolerance.
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / MathF.Max(tolerance, 1e-3f))), 1, 32);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            line.Add(u * u * a + 2f * u * t * control + t * t * b);
        }
    }

    private (int At, int Length) GlyphData(int glyph)
    {
        if (glyph < 0 || glyph >= _numGlyphs) return (0, 0);
        // A glyph's length is the gap to the next entry, so the table holds one entry more than
        // there are glyphs.
        int from = _longOffsets ? (int)U32(_loca + 4 * glyph) : U16(_loca + 2 * glyph) * 2;
        int to = _longOffsets ? (int)U32(_loca + 4 * glyph + 4) : U16(_loca + 2 * glyph + 2) * 2;
        // Equal entries mean an empty glyph; one that runs past the data is treated as empty too.
        if (to <= from || _glyf + to > _data.Length) return (0, 0);
        return (_glyf + from, to - from);
    }

    // (xMin, yMin, xMax, yMax) in font units.
    private Vector4? GlyphBounds(int glyph)
    {
        var (at, length) = GlyphData(glyph);
        return length < 10 ? null : new Vector4(I16(at + 2), I16(at + 4), I16(at + 6), I16(at + 8));
    }

    private (int At, bool Segmented) FindCharacterMap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            int at = cmap + (int)U32(record + 4);
            int format = U16(at);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12)) continue;
            // Format 12 replaces format 4; among maps of the same format the first is kept.
            if (best < 0 || format == 12 && bestFormat == 4) (best, bestFormat) = (at, format);
        }
        if (best < 0) throw new FormatException("no Unicode character map");
        return (best, bestFormat == 4);
    }

    private void ReadKerning(int kern)
    {
        int tables = U16(kern + 2), p = kern + 4;
        for (int t = 0; t < tables && p + 6 <= _data.Length; t++)
        {
            int length = U16(p + 2), coverage = U16(p + 4);
            // Format 0, horizontal, plain kerning values.
            if (coverage >> 8 == 0 && (coverage & 1) != 0 && (coverage & 6) == 0)
            {
                int pairs = U16(p + 6);
                for (int i = 0; i < pairs; i++)
                {
                    int at = p + 14 + 6 * i;
                    // A table cut short keeps the pairs read so far.
                    if (at + 6 > _data.Length) break;
                    _kerning[((uint)U16(at) << 16) | (uint)U16(at + 2)] = I16(at + 4);
                }
            }
            p += length;
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Span(at, 2));
    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(Span(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Span(at, 4));
    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1, and the range runs from -2 to just
    /// under 2.
    /// </summary>
    private float F2Dot14(int at) => I16(at) / 16384f;

    private ReadOnlySpan<byte> Span(int at, int length) =>
        at >= 0 && at + length <= _data.Length ? _data.AsSpan(at, length) : throw new FormatException("font data cut short");
}
