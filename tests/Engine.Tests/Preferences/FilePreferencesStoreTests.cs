using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;

namespace Moto.Engine.Tests.Preferences;

public class FilePreferencesStoreTests : WorldTest
{
    private readonly TempFolder _dir = new();
    private string StorePath => _dir.File("prefs.json");

    public override void Dispose()
    {
        AtomicFile.BeforeRename = null;
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Values_written_in_one_run_are_read_back_in_the_next_with_their_types()
    {
        var store = FilePreferencesStore.Open(StorePath);
        Assert.False(store.HasKey("ConsentSet"));
        store.SetInt("ConsentSet", 0);
        store.SetInt("Cash", -12345);
        store.SetFloat("G_Music", 0.35f);
        store.SetFloat("Odd key \"with\" quotes\n", float.NaN);
        store.Flush();
        store.Close();

        var again = FilePreferencesStore.Open(StorePath);
        Assert.True(again.HasKey("ConsentSet"));
        Assert.Equal(0, again.GetInt("ConsentSet"));
        Assert.Equal(-12345, again.GetInt("Cash"));
        Assert.Equal(0.35f, again.GetFloat("G_Music"));
        Assert.True(float.IsNaN(again.GetFloat("Odd key \"with\" quotes\n")));
        Assert.Equal(0, again.GetInt("Absent"));
    }

    [Fact]
    public void A_flush_reaches_the_disk_from_the_background_writer_with_the_latest_values()
    {
        var store = FilePreferencesStore.Open(StorePath);
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("Level_Number", i);
            store.Flush();
        }
        store.WaitForWrites();

        Assert.Equal(50, FilePreferencesStore.Open(StorePath).GetInt("Level_Number"));
        store.Close();
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_and_the_next_start_uses_it()
    {
        var store = FilePreferencesStore.Open(StorePath);
        store.SetInt("Cash", 100);
        store.Close();

        var second = FilePreferencesStore.Open(StorePath);
        second.SetInt("Cash", 999);
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        second.Close();
        AtomicFile.BeforeRename = null;

        Assert.True(File.Exists(StorePath + AtomicFile.TempSuffix), "the interrupted write should be left behind");
        Assert.True(Log.Contains("could not save", LogLevel.Error));
        var third = FilePreferencesStore.Open(StorePath);
        Assert.Equal(100, third.GetInt("Cash"));
        Assert.False(File.Exists(StorePath + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"Cash\": 10 ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"Cash\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"Cash\": 99999999999 } }")]
    [InlineData("{ \"floats\": { \"G_Sound\": \"loud\" } }")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_with_a_log_line_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = FilePreferencesStore.Open(StorePath);

        Assert.Equal(0, store.GetInt("Cash"));
        Assert.Empty(store.Ints);
        Assert.False(File.Exists(StorePath));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(Log.Contains($"moved it to {aside}", LogLevel.Error));

        store.SetInt("Cash", 5);
        store.Close();
        Assert.Equal(5, FilePreferencesStore.Open(StorePath).GetInt("Cash"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_moved_aside_too()
    {
        Directory.CreateDirectory(StorePath);
        var store = FilePreferencesStore.Open(StorePath);
        store.SetInt("Sound", 1);
        store.Close();
        Assert.Equal(1, FilePreferencesStore.Open(StorePath).GetInt("Sound"));
    }

    [Fact]
    public void A_store_that_cannot_be_saved_keeps_its_values_and_saves_once_the_disk_lets_it()
    {
        var store = FilePreferencesStore.Open(StorePath);
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");
        store.SetInt("Cash", 7);
        store.Flush();
        store.WaitForWrites();
        Assert.Equal(7, store.GetInt("Cash"));
        AtomicFile.BeforeRename = null;

        store.Close();
        Assert.Equal(7, FilePreferencesStore.Open(StorePath).GetInt("Cash"));
    }
}
