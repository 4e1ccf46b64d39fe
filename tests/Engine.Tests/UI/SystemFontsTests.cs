/*
 * Checks how a font path is turned into a regular and a bold file, using temporary folders so that
 * the lookup beside the given file does not depend on the machine. Only the fallback test reaches
 * the fonts installed there.
 */
using Moto.Engine.UI;
using Moto.Tests.Support;

namespace Moto.Engine.Tests.UI;

public class SystemFontsTests
{
    // A font given by name finds its bold beside it, as Linux families and Windows' own files name them.
    [Theory]
    [InlineData("Family.ttf", "Family-Bold.ttf")]
    [InlineData("Family-Regular.ttf", "Family-Bold.ttf")]
    [InlineData("arial.ttf", "arialbd.ttf")]
    [InlineData("Lonely.ttf", null)]
    public void A_given_font_takes_the_bold_of_its_own_family(string regular, string? bold)
    {
        using var folder = new TempFolder();
        // Empty files are enough, as the match is made on names.
        File.WriteAllText(folder.File(regular), "");
        if (bold != null) File.WriteAllText(folder.File(bold), "");

        var files = SystemFonts.Locate(folder.File(regular));

        Assert.Equal(folder.File(regular), files.Regular);
        // A font without a bold beside it gives null rather than a bold from another family.
        Assert.Equal(bold == null ? null : folder.File(bold), files.Bold);
    }

    [Fact]
    public void A_given_font_that_is_not_there_gives_the_system_fonts_instead()
    {
        using var folder = new TempFolder();

        var files = SystemFonts.Locate(folder.File("Missing.ttf"));

        Assert.NotEqual(folder.File("Missing.ttf"), files.Regular);
        // A machine may have no font to offer, so null is accepted, but a path that is returned
        // must exist.
        Assert.True(files.Regular == null || File.Exists(files.Regular), files.Regular);
    }
}
