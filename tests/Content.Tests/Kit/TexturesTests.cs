/*
 * Checks that the surface textures tile and show some detail, and that the banner repeats sideways
 * and carries lettering. A seam is judged against the texture itself: Joins compares the step from
 * the last column or row back to the first with the largest step between neighbours inside, as
 * measured by Difference. Rough textures may therefore have rougher seams than smooth ones.
 */
using Moto.Content.Kit;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Kit;

public class TexturesTests
{
    public static TheoryData<string> Tiling => ["Dirt", "Snow", "WetAsphalt", "Grass", "Sand", "Water", "Lava", "Wood", "Metal", "Checker"];

    private static Texture Get(string name) =>
        (Texture)typeof(Textures).GetProperty(name)!.GetValue(null)!;

    /// <summary>Mean colour difference between two columns (or rows when <paramref name="rows"/>).</summary>
    private static double Difference(Texture t, int a, int b, bool rows)
    {
        double sum = 0;
        int n = rows ? t.Width : t.Height;
        for (int k = 0; k < n; k++)
        {
            // With rows set, a is a row and k runs along it; otherwise a is a column and k runs
            // down it.
            int ia = rows ? (a * t.Width + k) * 4 : (k * t.Width + a) * 4;
            int ib = rows ? (b * t.Width + k) * 4 : (k * t.Width + b) * 4;
            for (int c = 0; c < 3; c++) sum += Math.Abs(t.Pixels[ia + c] - t.Pixels[ib + c]);
        }
        // The three colour differences are summed but not averaged, so the result ranges from 0 to
        // 765. Alpha is left out.
        return sum / n;
    }

    /// <summary>The largest jump between neighbouring columns (rows) inside the image: a seam may be no worse.</summary>
    private static double LargestInnerDifference(Texture t, bool rows)
    {
        int size = rows ? t.Height : t.Width;
        double max = 0;
        for (int i = 0; i + 1 < size; i++) max = Math.Max(max, Difference(t, i, i + 1, rows));
        return max;
    }

    private static bool Joins(Texture t, bool rows, out string detail)
    {
        int last = (rows ? t.Height : t.Width) - 1;
        double seam = Difference(t, last, 0, rows);
        double inner = LargestInnerDifference(t, rows);
        detail = $"{t.Name}: seam {seam:F1} vs largest inner step {inner:F1} ({(rows ? "top/bottom" : "left/right")})";
        // Allows a tenth more than the inner step plus one level: an inner step of 20 lets a seam
        // of 23 pass.
        return seam <= inner * 1.1 + 1.0;
    }

    [Theory, MemberData(nameof(Tiling))]
    public void Opposite_edges_join_like_neighbouring_pixels(string name)
    {
        var t = Get(name);
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        foreach (bool rows in new[] { false, true }) Assert.True(Joins(t, rows, out var detail), detail);
    }

    [Theory, MemberData(nameof(Tiling))]
    public void Surfaces_are_not_flat(string name)
    {
        var t = Get(name);
        // Sums the three channels, so the required spread of 30 is about ten levels in each for a
        // grey texture.
        var lum = Enumerable.Range(0, t.Width * t.Height).Select(i => t.Pixels[i * 4] + t.Pixels[i * 4 + 1] + t.Pixels[i * 4 + 2]).ToArray();
        Assert.True(lum.Max() - lum.Min() > 30, $"{name} has no visible detail");
    }

    [Fact]
    public void The_banner_repeats_across_and_carries_its_word()
    {
        var banner = Textures.Banner;
        Assert.Equal((512, 128), (banner.Width, banner.Height));
        // Only the left and right edges have to join; top and bottom are not tested.
        Assert.True(Joins(banner, rows: false, out var detail), detail);
        // Counts bright pixels along row 64, the middle of 128. Between 20 and 300 of 512 means
        // that lettering crosses the row without filling it. Blue is not looked at.
        int white = 0;
        for (int x = 0; x < banner.Width; x++)
        {
            int i = (64 * banner.Width + x) * 4;
            if (banner.Pixels[i] > 240 && banner.Pixels[i + 1] > 240) white++;
        }
        Assert.InRange(white, 20, 300);
        Assert.NotSame(Textures.BannerWith("START"), Textures.Banner);
        Assert.Same(Textures.Banner, Textures.Banner);
    }
}
