/*
 * Checks the pixels of the interface sprites in Icons and Panels: clear edges, solid and centred
 * shapes, colours, and panels that can be stretched. Icon and Panel fetch a texture by property
 * name through reflection, so a renamed property breaks the lists here at run time, not at compile
 * time. Alpha does the pixel addressing for the shape tests, while the colour tests index the RGBA
 * bytes themselves.
 */
using Moto.Content.Kit;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Kit;

public class SpritesTests
{
    private static readonly string[] AllIcons =
    [
        "Heart", "Coin", "Lock", "Gear", "Pause", "Play", "ArrowLeft", "ArrowRight", "ArrowUp", "ArrowDown", "Star",
        "Settings", "Sound", "SoundOff", "Music", "MusicOff", "Vibration", "VibrationOff", "Video", "Close",
    ];

    public static TheoryData<string> IconNames => new(AllIcons);

    public static TheoryData<string> PanelNames => ["Panel", "Button", "ButtonPressed", "Round", "Bar", "Knob"];

    private static Texture Icon(string name) => (Texture)typeof(Icons).GetProperty(name)!.GetValue(null)!;
    private static Texture Panel(string name) => (Texture)typeof(Panels).GetProperty(name)!.GetValue(null)!;

    /// <summary>
    /// Rows run from the top, four bytes a pixel with alpha last. At a width of 128, pixel (1, 2)
    /// has its alpha at (2 * 128 + 1) * 4 + 3 = 1031.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Theory, MemberData(nameof(IconNames))]
    public void Icons_are_one_centred_shape_on_a_clear_ground_with_a_margin(string name)
    {
        var t = Icon(name);
        Assert.Equal((Icons.Size, Icons.Size), (t.Width, t.Height));
        int size = t.Width;
        // Nothing on the outer two pixels: the shape never touches the edge (nor is it inverted).
        for (int i = 0; i < size; i++)
            foreach (var (x, y) in new[] { (i, 0), (i, 1), (i, size - 1), (i, size - 2), (0, i), (1, i), (size - 1, i), (size - 2, i) })
                Assert.True(Alpha(t, x, y) == 0, $"{name}: alpha {Alpha(t, x, y)} at the edge ({x}, {y})");

        // Area and centre of mass weighted by alpha, so a half-transparent edge pixel counts half.
        double covered = 0, cx = 0, cy = 0;
        int solid = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double a = Alpha(t, x, y) / 255.0;
                covered += a;
                cx += a * x;
                cy += a * y;
                // The exact comparison works because 255 / 255.0 is exactly 1.
                if (a == 1.0) solid++;
            }
        double fraction = covered / (size * size);
        // The lower bound also protects the divisions by covered below: an empty icon fails here
        // first.
        Assert.InRange(fraction, 0.12, 0.7);
        Assert.True(solid > covered * 0.7, $"{name}: mostly soft edges, not a solid shape");
        Assert.InRange(cx / covered, size * 0.4, size * 0.6);
        Assert.InRange(cy / covered, size * 0.4, size * 0.6);
    }

    [Fact]
    public void Tintable_icons_are_white_and_the_coin_is_gold()
    {
        foreach (var name in AllIcons.Where(n => n != "Coin"))
        {
            var t = Icon(name);
            // Clear pixels are skipped since their colour does not show. Soft edge pixels must be
            // pure white too, or a tint that multiplies the colour would leave a darker fringe.
            for (int i = 0; i < t.Pixels.Length; i += 4)
                if (t.Pixels[i + 3] > 0) Assert.True(t.Pixels[i] == 255 && t.Pixels[i + 1] == 255 && t.Pixels[i + 2] == 255, name);
        }
        var coin = Icons.Coin;
        // A fixed pixel, column 64 of row 64, that does not follow Icons.Size.
        int centre = (64 * coin.Width + 64) * 4;
        Assert.True(coin.Pixels[centre] > 200 && coin.Pixels[centre + 1] > 150 && coin.Pixels[centre + 2] < 120, "the coin is gold");
    }

    [Theory, MemberData(nameof(PanelNames))]
    public void Panels_are_opaque_inside_and_clear_at_the_corners(string name)
    {
        var t = Panel(name);
        Assert.Equal(255, Alpha(t, t.Width / 2, t.Height / 2));
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.Equal(0, Alpha(t, x, y));
    }

    [Theory]
    [InlineData("Panel")]
    [InlineData("Button")]
    [InlineData("ButtonPressed")]
    public void Nine_slice_panels_are_uniform_across_their_middle_so_they_stretch_cleanly(string name)
    {
        var t = Panel(name);
        int b = Panels.SliceBorder;
        for (int y = 0; y < t.Height; y++)
        {
            // Each row is compared with its own pixel at column b, so a panel may shade from top
            // to bottom but not across. Only the columns between the two borders are checked, as
            // the borders hold the corners.
            int reference = (y * t.Width + b) * 4;
            for (int x = b; x < t.Width - b; x++)
                for (int c = 0; c < 4; c++)
                    Assert.True(Math.Abs(t.Pixels[(y * t.Width + x) * 4 + c] - t.Pixels[reference + c]) <= 1, $"{name}: ({x}, {y}) differs from the slice column");
        }
    }

    [Fact]
    public void Sprites_are_made_once()
    {
        // Repeated reads must return the same object, not an equal copy.
        Assert.Same(Icons.Heart, Icons.Heart);
        Assert.Same(Panels.Button, Panels.Button);
    }
}
