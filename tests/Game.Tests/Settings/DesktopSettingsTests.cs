/*
 * Covers how display settings are read, stored and changed through the settings panel and the F11
 * key. The file tests write JSON or a serialized record and compare what Load returns, including
 * the fallback for bad values and unreadable files. The panel tests first put settings into the
 * preference store's side files, then open the panel, act on it, and compare three things: the
 * texts and toggles, the display modes sent to the device, and the file as loaded again. Because
 * the panel reads the stored settings when it opens, the file must be written before OpenPanel is
 * called.
 */
using System.Text;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Settings;

namespace Moto.Game.Tests.Settings;

public class DesktopSettingsTests : WorldTest
{
    /// <summary>
    /// Goes through real bytes and the normal Load path, so parsing, defaults and warnings are
    /// exercised together.
    /// </summary>
    private static DesktopSettings Read(string json)
    {
        var files = new SideFiles();
        files.Write(DesktopSettings.FileName, Encoding.UTF8.GetBytes(json));
        return DesktopSettings.Load(files);
    }

    [Fact]
    public void The_settings_survive_a_restart()
    {
        using var folder = new TempFolder();
        var files = new FolderSideFiles(folder.Path);
        // Full screen, quality, VSync and ghost all differ from their defaults here, so a value
        // lost on the way would show up as a difference.
        var chosen = new DesktopSettings(Fullscreen: true, Width: 1600, Height: 900, Quality: RenderQuality.Low, VSync: false, Ghost: false);
        files.Write(DesktopSettings.FileName, chosen.Serialize());
        // Closed before a second instance opens the same folder, so the comparison rests on what
        // reached the disk and not on anything the first instance holds.
        files.Close();

        Assert.Equal(chosen, DesktopSettings.Load(new FolderSideFiles(folder.Path)));
    }

    [Theory]
    [InlineData("""{"fullscreen": "yes"}""", "\"fullscreen\" is not true or false")]
    [InlineData("""{"width": 100}""", "\"width\" must be a whole number from 640")]
    [InlineData("""{"height": 1e9}""", "\"height\" must be a whole number from 360")]
    [InlineData("""{"quality": "ultra"}""", "\"quality\" must be \"low\", \"medium\" or \"high\"")]
    [InlineData("""{"quality": 7}""", "\"quality\" must be")]
    [InlineData("""{"ghost": null}""", "\"ghost\" is not true or false")]
    public void A_bad_value_reads_as_its_default_with_a_warning_and_the_rest_is_kept(string json, string warning)
    {
        // Reopens the object to add a good value after the bad one: {"width": 100} becomes
        // {"width": 100, "vsync": false}. The inline JSON must therefore end in a single closing
        // brace of its own.
        var settings = Read(json.TrimEnd('}') + """, "vsync": false}""");

        // VSync is on by default, so false here proves that reading went on past the bad value,
        // while the bad one fell back to its default.
        Assert.Equal(new DesktopSettings() with { VSync = false }, settings);
        Assert.Contains(Log.Lines, l => l.Text.Contains("Settings: " + warning));
    }

    [Fact]
    public void An_unreadable_file_gives_the_defaults_and_is_set_aside()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopSettings.FileName), "{ not json");

        Assert.Equal(new DesktopSettings(), DesktopSettings.Load(new FolderSideFiles(folder.Path)));
        // The broken file is kept under a name with a .bad- suffix, and exactly one such copy may
        // exist.
        Assert.Single(Directory.GetFiles(folder.Path, DesktopSettings.FileName + ".bad-*"));
    }

    [Theory]
    [InlineData(RenderQuality.Low, 0.5f, 1024)]
    [InlineData(RenderQuality.Medium, 0.7f, 1024)]
    [InlineData(RenderQuality.High, 1f, 2048)]
    public void The_quality_picks_the_render_scale_and_the_shadow_map(RenderQuality quality, float scale, int shadows)
    {
        // Low and medium differ just in render scale and share the 1024 shadow map; high raises
        // both. The false and true in the expected mode are the defaults for full screen and
        // VSync.
        var mode = new DesktopSettings(Width: 1920, Height: 1080, Quality: quality).Display;
        Assert.Equal(new DisplayMode(false, 1920, 1080, true, scale, shadows), mode);
    }

    /// <summary>
    /// Applied collects each mode the panel sends to the device, in order, so tests can check the
    /// number of changes as well as the last result. The recorder is installed before the panel
    /// wakes, so a mode applied on opening would be counted too.
    /// </summary>
    private (DisplaySettingsPanel Panel, List<DisplayMode> Applied) OpenPanel()
    {
        var applied = new List<DisplayMode>();
        Device.ApplyDisplay = applied.Add;
        var o = new SceneObject("DisplayColumn");
        o.SetActive(false); // wired before it wakes, as a scene builder does
        var panel = o.AddComponent<DisplaySettingsPanel>();
        panel.FullscreenToggle = new SceneObject("Fullscreen", o).AddComponent<UiToggle>();
        panel.GhostToggle = new SceneObject("Ghost", o).AddComponent<UiToggle>();
        panel.SizeText = new SceneObject("Size", o).AddComponent<UiText>();
        panel.QualityText = new SceneObject("Quality", o).AddComponent<UiText>();
        o.SetActive(true);
        return (panel, applied);
    }

    [Fact]
    public void The_panel_shows_what_is_kept_and_applies_every_change_at_once()
    {
        Prefs.Store.Files.Write(DesktopSettings.FileName, new DesktopSettings(Width: 1920, Height: 1080, Quality: RenderQuality.Medium).Serialize());
        var (panel, applied) = OpenPanel();
        Assert.Equal("1920 × 1080", panel.SizeText!.Text);
        Assert.Equal("MEDIUM", panel.QualityText!.Text);
        Assert.True(panel.GhostToggle!.IsOn);

        // Three changes by three routes: a toggle, a button method that goes from medium to high,
        // and a second toggle.
        panel.FullscreenToggle!.IsOn = true;
        panel.NextQuality();
        panel.GhostToggle.IsOn = false;

        // The ghost setting is not part of the display mode, yet changing it still applies once,
        // which makes three.
        Assert.Equal(3, applied.Count);
        Assert.Equal(new DisplayMode(true, 1920, 1080, true, 1f, 2048), applied[^1]);
        Assert.Equal(new DesktopSettings(Fullscreen: true, Width: 1920, Height: 1080, Quality: RenderQuality.High, Ghost: false),
            DesktopSettings.Load(Prefs.Store.Files));
        Assert.Equal("HIGH", panel.QualityText.Text);
    }

    [Fact]
    public void F11_flips_the_kept_full_screen_setting_and_the_open_panel_shows_it()
    {
        Prefs.Store.Files.Write(DesktopSettings.FileName, new DesktopSettings(Width: 1600, Height: 900).Serialize());
        var (panel, applied) = OpenPanel();
        Assert.False(panel.FullscreenToggle!.IsOn);

        // The key is held for one frame and released for one, so the second press further down
        // counts as a new press.
        Controls.Press(Key.F11);
        Frames(1);
        Controls.Release(Key.F11);
        Frames(1);

        Assert.True(panel.FullscreenToggle.IsOn);
        // Exactly one mode is applied, although the panel's toggle changes as well. The toggle
        // following the setting must not apply it a second time.
        Assert.Equal([new DisplayMode(true, 1600, 900, true, 1f, 2048)], applied);
        Assert.Equal(new DesktopSettings(Fullscreen: true, Width: 1600, Height: 900), DesktopSettings.Load(Prefs.Store.Files));

        Controls.Press(Key.F11);
        Frames(1);
        Controls.Release(Key.F11);
        Frames(1);
        Assert.False(panel.FullscreenToggle.IsOn);
        Assert.False(DesktopSettings.Load(Prefs.Store.Files).Fullscreen);
    }

    /// <summary>
    /// The rows cover a plain step, the wrap from the last size to the first, the wrap backwards
    /// from first to last, and a size that is not on the list.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, "1600 × 900")]
    [InlineData(2560, 1440, 1, "1280 × 720")]
    [InlineData(1280, 720, -1, "2560 × 1440")]
    [InlineData(1000, 700, 1, "1280 × 720")] // a size set by hand steps onto the list
    public void The_window_size_steps_through_the_list_and_wraps(int width, int height, int step, string shown)
    {
        Prefs.Store.Files.Write(DesktopSettings.FileName, new DesktopSettings(Fullscreen: true, Width: width, Height: height).Serialize());
        var (panel, applied) = OpenPanel();

        if (step > 0) panel.NextSize();
        else panel.PreviousSize();

        Assert.Equal(shown, panel.SizeText!.Text);
        // Single also checks that one step applies one mode. The test starts in full screen so
        // that leaving it can be seen.
        Assert.False(applied.Single().Fullscreen); // picking a window size leaves full screen
    }

    [Fact]
    public void Only_window_sizes_that_fit_on_the_screen_are_offered()
    {
        // Must be set before the panel is used. With this monitor two sizes remain, 1280 × 720 and
        // 1600 × 900.
        Device.MonitorSize = (1600, 900);
        var (panel, _) = OpenPanel();

        panel.NextSize();
        Assert.Equal("1600 × 900", panel.SizeText!.Text);
        panel.NextSize();
        Assert.Equal("1280 × 720", panel.SizeText.Text);
        // Stepping back from the first size lands on the largest that fits, where the test above,
        // without this limit, reaches 2560 × 1440.
        panel.PreviousSize();
        Assert.Equal("1600 × 900", panel.SizeText.Text);
    }
}
