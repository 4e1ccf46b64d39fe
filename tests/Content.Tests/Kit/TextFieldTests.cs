/*
 * Checks TextField.Word, which lays a word out as a distance field that is negative inside the
 * letters and positive outside. InkRows and InkColumns turn a field back into the extent of its
 * ink, so the tests can measure height, width and centring. The layout tests run with a system
 * font and with null, which selects the built-in block capitals. A last group feeds broken data to
 * TrueTypeFont.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.UI;

namespace Moto.Content.Tests.Kit;

public class TextFieldTests
{
    private const int W = 200, H = 100;
    private static readonly Vector2 Centre = new(100f, 50f);

    // The system's bold face where the machine has one, and the block capitals of a machine without.
    public static TheoryData<string> Faces => ["system bold", "block capitals"];

    /// <summary>
    /// Where no bold face is found, both names give null, so the system case repeats the block
    /// capitals instead of failing.
    /// </summary>
    private static TrueTypeFont? Face(string which) =>
        which == "system bold" && SystemFonts.Locate().Bold is { } path ? TrueTypeFont.Load(path) : null;

    [Theory, MemberData(nameof(Faces))]
    public void A_capital_stands_its_cap_height_tall_centred_with_its_counters_open(string which)
    {
        // A cap height of 40 centred on y = 50 puts the ink between rows 30 and 70; the checks
        // below allow two pixels either way.
        var field = TextField.Word(Face(which), "H", W, H, Centre, 40f, 180f);

        // The bar of the H is ink; above and below it, between the stems, is not.
        Assert.True(field.Distance(100f, 50f) < -1f, $"bar: {field.Distance(100f, 50f)}");
        Assert.True(field.Distance(100f, 35f) > 1f, $"upper counter: {field.Distance(100f, 35f)}");
        Assert.True(field.Distance(100f, 65f) > 1f, $"lower counter: {field.Distance(100f, 65f)}");
        // Ink from 20 px above the centre to 20 px below it, and none beyond.
        var (top, bottom) = InkRows(field);
        Assert.InRange(top, 28f, 32f);
        Assert.InRange(bottom, 68f, 72f);
        // Far from the ink the distance stops at Range, hence the exact comparison.
        Assert.Equal(field.Range, field.Distance(5f, 5f));
    }

    [Theory, MemberData(nameof(Faces))]
    public void A_word_too_wide_is_narrowed_to_fit(string which)
    {
        // The limit of 1000 is five times the field's width and stands for no limit; only the rows
        // of this field are used.
        var wide = TextField.Word(Face(which), "WIPE OUT!", W, H, Centre, 40f, 1000f);
        var narrowed = TextField.Word(Face(which), "WIPE OUT!", W, H, Centre, 40f, 120f);

        var (left, right) = InkColumns(narrowed);
        // The lower bound catches a word squeezed more than needed, and the upper one leaves a
        // pixel for whole-column rounding.
        Assert.InRange(right - left, 100f, 121f);
        Assert.InRange((left + right) / 2f, 95f, 105f);
        // Narrowed across only: the letters keep their height.
        Assert.Equal(InkRows(wide), InkRows(narrowed));
    }

    public static TheoryData<string, byte[]> BadFonts => new()
    {
        { "too short", [0, 1, 0, 0] },
        { "CFF outlines", [(byte)'O', (byte)'T', (byte)'T', (byte)'O', 0, 0, 0, 0, 0, 0, 0, 0] },
        { "no tables", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "directory cut short", [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'e'] },
    };

    [Theory, MemberData(nameof(BadFonts))]
    public void Data_that_is_not_a_usable_font_is_refused_with_a_reason(string what, byte[] data)
    {
        // The exact type is required, so an index error from reading past the end of short data
        // would fail the test.
        var e = Assert.Throws<FormatException>(() => new TrueTypeFont(data));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    private static (float Top, float Bottom) InkRows(TextField f)
    {
        float top = float.NaN, bottom = float.NaN;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (f.Distance(x + 0.5f, y + 0.5f) < 0f)
                {
                    // Rows are scanned downwards, so the first with ink sets the top and later
                    // ones move the bottom. Ink in rows 30 to 69 gives (30, 70).
                    if (float.IsNaN(top)) top = y;
                    bottom = y + 1;
                    break;
                }
        return (top, bottom);
    }

    private static (float Left, float Right) InkColumns(TextField f)
    {
        // Every pixel is visited, as the outermost ink may be in any row. Without ink, left stays
        // above right.
        float left = float.MaxValue, right = float.MinValue;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (f.Distance(x + 0.5f, y + 0.5f) < 0f)
                {
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x + 1);
                }
        return (left, right);
    }
}
