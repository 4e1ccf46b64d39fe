using System.Numerics;
using Moto.Engine.Diagnostics;
using Moto.Engine.UI;

namespace Moto.Content.Kit;

/// <summary>
/// A word set in the bold weight of the UI's typeface, laid out on a texture's pixels and kept as
/// signed distances (pixels, negative inside the letters) so painters can draw it with any outline,
/// glow or drop shadow. Without a usable TrueType font it falls back to block capitals.
/// </summary>
internal sealed class TextField
{
    private const int Cell = 8;
    private static readonly Lazy<TrueTypeFont?> Face = new(LoadFace);

    private readonly float[] _distance;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Distances are exact up to this many pixels from the letters, and clamped beyond.</summary>
    public float Range { get; }

    private TextField(int width, int height, float range)
    {
        Width = width;
        Height = height;
        Range = range;
        _distance = new float[width * height];
    }

    /// <summary>
    /// <paramref name="text"/> with its capitals <paramref name="capHeight"/> pixels tall, centred on
    /// <paramref name="centre"/> of a <paramref name="width"/> × <paramref name="height"/> texture
    /// (y down), narrowed when it would be wider than <paramref name="maxWidth"/>.
    /// </summary>
    public static TextField Word(string text, int width, int height, Vector2 centre, float capHeight, float maxWidth, float range = 8f) =>
        Word(Face.Value, text, width, height, centre, capHeight, maxWidth, range);

    /// <summary>The same in the given face, or in block capitals when it is null.</summary>
    internal static TextField Word(TrueTypeFont? face, string text, int width, int height, Vector2 centre, float capHeight, float maxWidth, float range = 8f)
    {
        var field = new TextField(width, height, range);
        if (face != null) field.FillFromOutlines(Outlines(face, text, centre, capHeight, maxWidth));
        else field.FillFromBlocks(text, centre, capHeight, maxWidth);
        return field;
    }

    /// <summary>Signed distance at a point in pixels (pixel centres at +0.5), bilinear between pixels.</summary>
    public float Distance(float x, float y)
    {
        float fx = Math.Clamp(x - 0.5f, 0f, Width - 1), fy = Math.Clamp(y - 0.5f, 0f, Height - 1);
        int x0 = Math.Min((int)fx, Math.Max(Width - 2, 0)), y0 = Math.Min((int)fy, Math.Max(Height - 2, 0));
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float tx = fx - x0, ty = fy - y0;
        float top = _distance[y0 * Width + x0] + (_distance[y0 * Width + x1] - _distance[y0 * Width + x0]) * tx;
        float bottom = _distance[y1 * Width + x0] + (_distance[y1 * Width + x1] - _distance[y1 * Width + x0]) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Coverage of the letters at texture coordinates u, v (0..1), grown by <paramref name="grow"/> pixels.</summary>
    public float Ink(float u, float v, float grow = 0f) => Sdf.Coverage(Distance(u * Width, v * Height) - grow);

    private static TrueTypeFont? LoadFace()
    {
        var files = SystemFonts.Locate();
        foreach (var path in new[] { files.Bold, files.Regular })
        {
            if (path == null) continue;
            try
            {
                return TrueTypeFont.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Warning($"Painted words: cannot read the font {path} ({e.Message})");
            }
        }
        Log.Info("Painted words: no TrueType font; using block capitals");
        return null;
    }

    // The word's contours in pixels: the pen walks the advances and kerning in font units, then the
    // whole line is scaled to the cap height (and narrowed to fit), its capitals centred vertically.
    private static List<Vector2[]> Outlines(TrueTypeFont face, string text, Vector2 centre, float capHeight, float maxWidth)
    {
        var glyphs = new int[text.Length];
        var pen = new float[text.Length];
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            glyphs[i] = face.GlyphIndex(text[i]);
            if (i > 0) x += face.Kerning(glyphs[i - 1], glyphs[i]);
            pen[i] = x;
            x += face.Advance(glyphs[i]);
        }
        float scale = capHeight / face.CapHeight;
        float sx = x * scale > maxWidth ? maxWidth / x : scale;
        float left = centre.X - x * sx / 2f, baseline = centre.Y + capHeight / 2f;
        var contours = new List<Vector2[]>();
        for (int i = 0; i < text.Length; i++)
        {
            var place = new Matrix3x2(sx, 0f, 0f, -scale, left + pen[i] * sx, baseline);
            face.Outline(glyphs[i], place, 0.2f, contours);
        }
        return contours;
    }

    private void FillFromOutlines(List<Vector2[]> contours)
    {
        var segments = new List<(Vector2 A, Vector2 B)>();
        foreach (var c in contours)
            for (int i = 0; i < c.Length; i++) segments.Add((c[i], c[(i + 1) % c.Length]));

        // Each cell of the grid lists the segments that can be within range of it.
        int cols = (Width + Cell - 1) / Cell, rows = (Height + Cell - 1) / Cell;
        var cells = new List<int>[cols * rows];
        for (int s = 0; s < segments.Count; s++)
        {
            var (a, b) = segments[s];
            int c0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - Range) / Cell)), c1 = Math.Min(cols - 1, (int)((MathF.Max(a.X, b.X) + Range) / Cell));
            int r0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - Range) / Cell)), r1 = Math.Min(rows - 1, (int)((MathF.Max(a.Y, b.Y) + Range) / Cell));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    (cells[r * cols + c] ??= new List<int>()).Add(s);
        }

        Parallel.For(0, Height, y =>
        {
            float py = y + 0.5f;
            // Where the row crosses the outline, with the outline's direction there (non-zero winding).
            var crossings = new List<(float X, int Dir)>();
            foreach (var (a, b) in segments)
            {
                if ((a.Y <= py) == (b.Y <= py)) continue;
                float t = (py - a.Y) / (b.Y - a.Y);
                crossings.Add((a.X + (b.X - a.X) * t, b.Y > a.Y ? 1 : -1));
            }
            crossings.Sort((l, r) => l.X.CompareTo(r.X));
            int next = 0, winding = 0;
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f;
                while (next < crossings.Count && crossings[next].X < px) winding += crossings[next++].Dir;
                float best = Range;
                if (cells[y / Cell * cols + x / Cell] is { } near)
                    foreach (int s in near)
                        best = MathF.Min(best, SegmentDistance(new Vector2(px, py), segments[s].A, segments[s].B));
                _distance[y * Width + x] = winding != 0 ? -best : best;
            }
        });
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // The fallback: each inked cell of the block capitals a box, grown a little so neighbours merge.
    private void FillFromBlocks(string text, Vector2 centre, float capHeight, float maxWidth)
    {
        float cell = capHeight / BlockFont.Rows;
        float wordWidth = BlockFont.Columns(text) * cell;
        float cellX = wordWidth > maxWidth ? cell * maxWidth / wordWidth : cell;
        var origin = new Vector2(centre.X - BlockFont.Columns(text) * cellX / 2f, centre.Y - capHeight / 2f);
        var boxes = BlockFont.Cells(text).Select(c => (Centre: origin + new Vector2((c.X + 0.5f) * cellX, (c.Y + 0.5f) * cell),
            Half: new Vector2(cellX / 2f + 0.6f, cell / 2f + 0.6f))).ToArray();
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float best = Range;
                foreach (var (c, half) in boxes) best = MathF.Min(best, Sdf.RoundBox(p, c, half, 0f));
                _distance[y * Width + x] = MathF.Max(best, -Range);
            }
        });
    }
}
