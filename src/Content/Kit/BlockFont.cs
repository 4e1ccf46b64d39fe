/*
 * Turns a short text into ink coverage at one point, so a texture painter can ask for it pixel by
 * pixel. Coverage lays the text out on a grid of square cells, six columns to a letter, finds the
 * cell under the point and looks up it and its neighbours in Glyphs. Characters without a glyph
 * take up their width but leave no ink, and Supports tells beforehand which ones have one.
 */
namespace Moto.Content.Kit;

/// <summary>A 5 × 7 block alphabet for words painted into textures, drawn with soft edges.</summary>
internal static class BlockFont
{
    /// <summary>
    /// Each glyph must be seven strings of five characters, top row first, since Coverage indexes
    /// them without checking. Only '#' is ink. J, Q, X, Z and the digits have no entry.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['C'] = [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".####", "#....", "#....", "#..##", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", ".#.#.", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>
    /// Folds case the same way as Coverage does, so both agree on lower-case letters.
    /// </summary>
    public static bool Supports(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>
    /// Ink coverage 0..1 of <paramref name="text"/> centred in a box whose width is
    /// <paramref name="boxAspect"/> times its height; x runs 0..boxAspect, y 0..1 (down);
    /// the letters fill <paramref name="fill"/> of the height.
    /// </summary>
    public static float Coverage(string text, float x, float y, float fill, float boxAspect = 4f)
    {
        if (text.Length == 0) return 0f;
        // Seven rows share the filled height, and cells are square, so this also sets the width:
        // fill 0.7 gives cells of 0.1.
        float cell = fill / 7f;
        // Five columns and a gap per letter, less the gap after the last. Four letters take 23
        // cells, or 2.3 at a cell of 0.1, so in a box of aspect 4 they start at 0.85. Longer text
        // is not shrunk: left turns negative and both ends run out of the box.
        float width = (text.Length * 6 - 1) * cell;
        float left = (boxAspect - width) / 2f, top = (1f - fill) / 2f;
        float gx = (x - left) / cell, gy = (y - top) / cell;
        int column = (int)MathF.Floor(gx), row = (int)MathF.Floor(gy);
        // Row 7 is let through because a point just under the letters can still catch the soft
        // edge of row 6. Points past the right end are dropped in the loop.
        if (gx < -1 || gy < -1 || row > 7) return 0f;
        float best = 0f;
        // Look at the neighbouring pixels too, for the soft edge.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int px = column + dx, py = row + dy;
                // Negative px must go before the division: -1 / 6 is 0 and -1 % 6 is -1 in C#,
                // which would index the first letter at -1.
                if (py < 0 || py >= 7 || px < 0) continue;
                // px = 13 gives letter 2, column 1; column 5 is the gap between letters.
                int letter = px / 6, inLetter = px % 6;
                if (letter >= text.Length || inLetter == 5) continue;
                if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[letter]), out var glyph) || glyph[py][inLetter] != '#') continue;
                // How far the point lies outside the cell along x, in cells; 0 when within it.
                float ox = MathF.Max(MathF.Max(px - gx, gx - (px + 1)), 0f);
                float oy = MathF.Max(MathF.Max(py - gy, gy - (py + 1)), 0f);
                float dist = MathF.Sqrt(ox * ox + oy * oy);
                // Ink fades out over 0.12 of a cell, so 0.06 away gives 0.5. Taking the largest
                // value, not the sum, keeps joined blocks from going above 1.
                best = MathF.Max(best, 1f - Math.Clamp(dist / 0.12f, 0f, 1f));
            }
        return best;
    }
}
