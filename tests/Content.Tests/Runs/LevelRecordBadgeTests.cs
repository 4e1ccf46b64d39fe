/*
 * Writes a record file into the preference store, loads the level screen alone and reads its
 * badges after one frame. The mode and the records must be in place before the scene loads,
 * because nothing refreshes them afterwards.
 */
using System.Text;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Records;

namespace Moto.Content.Tests.Runs;

/// <summary>The level screen shows each finished level's best stars and time, and the chosen mode's star total.</summary>
public sealed class LevelRecordBadgeTests : WorldTest
{
    private static UiText Text(string path) => SceneObject.FindByPath("Canvas/" + path)!.GetComponent<UiText>()!;
    private static UiImage Star(int mode, int level, int star) =>
        SceneObject.FindByPath($"Canvas/Levels/Content/Mode {mode}/Level {level}/Star {star}")!.GetComponent<UiImage>()!;

    [Fact]
    public void Finished_levels_show_their_record_and_the_mode_its_total()
    {
        Prefs.SetInt(PrefKeys.SceneNumber, 1);
        // Keys are mode and zero-based level, while object paths count levels from 1: "1_0"
        // appears under Mode 1/Level 1. Level 3 has no entry, which gives the empty case below.
        Prefs.Store.Files.Write(RecordBook.FileName, Encoding.UTF8.GetBytes("""
            { "levels": { "1_0": { "time": 61.5, "coins": 4, "stars": 2 }, "1_1": { "time": 30, "coins": 0, "stars": 3 }, "0_0": { "time": 9, "coins": 0, "stars": 3 } } }
            """));
        Engine.Core.Scenes.SetBuildList([new(SceneNames.LevelSelectionIndex, Scenes.LevelSelectionScreen.Name, Scenes.LevelSelectionScreen.Build)]);
        Engine.Core.Scenes.LoadNow(Scenes.LevelSelectionScreen.Name);
        Frames(1);

        Assert.Equal("1:01.50", Text("Levels/Content/Mode 1/Level 1/Record").Text);
        Assert.Equal(Star(1, 1, 1).Color, Star(1, 1, 2).Color);
        Assert.NotEqual(Star(1, 1, 2).Color, Star(1, 1, 3).Color); // two of three earned
        Assert.Equal("", Text("Levels/Content/Mode 1/Level 3/Record").Text);
        Assert.False(Star(1, 3, 1).Object.ActiveSelf); // not finished yet: no stars at all
        // Mode 1 earned 2 + 3 = 5; the 3 stars of mode 0 would make it 8 if they leaked into the
        // total.
        Assert.Equal("5 / 60", Text("StarsTotal/Count").Text);
    }
}
