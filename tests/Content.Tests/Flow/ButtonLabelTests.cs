using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;

namespace Moto.Content.Tests.Flow;

/// <summary>Every button's word fits its button on one line: a word that wraps stands out of the button's top and bottom.</summary>
public sealed class ButtonLabelTests : WorldTest
{
    // The screens and the objects the splash makes for the whole run (the ads' popups, the settings).
    public static TheoryData<string> Screens => new()
    {
        SceneNames.Splash, SceneNames.MainMenu, SceneNames.ModeSelection, SceneNames.VehicleSelection,
        SceneNames.LevelSelection, SceneNames.Store, SceneNames.GamePlay,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_buttons_label_fits_on_one_line(string scene)
    {
        if (SystemFonts.Locate().Bold is not { } path) return; // no typeface to measure with
        var face = TrueTypeFont.Load(path);
        Prefs.SetInt(PrefKeys.Demo, 1);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(scene);
        Frames(1);
        // The splash makes the run's objects over its first frames, once the kit is painted.
        for (int i = 0; i < 150 && scene == SceneNames.Splash && SceneObject.FindByPath("AdsManager/Popups") == null; i++) Frames(1);
        var tooLong = new List<string>();
        foreach (var o in Runtime.World.Objects)
        {
            if (o.GetComponent<UiButton>() == null || o.Transform.Find("Label")?.Object.GetComponent<UiText>() is not { Wrap: true } label) continue;
            float width = label.GetComponent<UiRect>()!.Size.X;
            if (width <= 0f) continue; // a label stretched over a round button
            float needed = Width(face, label.Text, label.FontSize);
            if (needed > width) tooLong.Add($"{o.Name} \"{label.Text}\" needs {needed:0} of {width:0}");
        }
        Assert.True(tooLong.Count == 0, string.Join("; ", tooLong));
    }

    // Advances and kerning, scaled as the renderer sizes text (the line's ascent to descent in the font
    // size), and its letter spacing.
    private static float Width(TrueTypeFont face, string text, float size)
    {
        float x = 0f;
        int previous = -1;
        foreach (char c in text)
        {
            int glyph = face.GlyphIndex(c);
            if (previous >= 0) x += face.Kerning(previous, glyph);
            x += face.Advance(glyph);
            previous = glyph;
        }
        return x * size / (face.Ascent + face.Descent) + 0.02f * size * Math.Max(0, text.Length - 1);
    }
}
