/*
 * Checks the preferences store by writing through one instance and opening another on the same
 * path, so that what is read back came from the disk. Setters change values in memory, Flush hands
 * a save to a background writer, WaitForWrites blocks until it is done, and Close saves what is
 * still unsaved. Damaged files are written by hand before Open to see what is salvaged, moved
 * aside or logged. Static hooks on AtomicFile and PreferencesFile let a test fail, hold or observe
 * a save at a chosen moment, so each test must leave them cleared.
 */
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;

namespace Moto.Engine.Tests.Preferences;

public class FilePreferencesStoreTests : WorldTest
{
    private readonly TempFolder _dir = new();
    private string StorePath => _dir.File("prefs.json");

    public override void Dispose()
    {
        // The hooks are static and would outlive this test, failing or blocking saves in later
        // ones. Clearing them here also covers a test that stops at a failed assertion before its
        // own reset.
        AtomicFile.BeforeRename = null;
        AtomicFile.FolderSynced = null;
        PreferencesFile.Encoding = null;
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Values_written_in_one_run_are_read_back_in_the_next_with_their_types()
    {
        var store = FilePreferencesStore.Open(StorePath);
        Assert.False(store.HasKey("ConsentSet"));
        // Zero is also what GetInt gives for an absent key, so only HasKey can show that this
        // entry was really stored.
        store.SetInt("ConsentSet", 0);
        store.SetInt("Cash", -12345);
        store.SetFloat("G_Music", 0.35f);
        // JSON has no number literal for NaN, and the quotes and newline in the key need escaping,
        // so this entry tests both the value's and the key's encoding.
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

        // Read before the first store is closed, so the 50 must have been written by the flushes
        // and not by the save in Close.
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
        // The hook runs once the temporary file is written but before it replaces the real one.
        // Throwing here leaves both on disk: the old file with 100 and the temporary one beside
        // it. Close must log the failure, not throw it.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        second.Close();
        AtomicFile.BeforeRename = null;

        Assert.True(File.Exists(StorePath + AtomicFile.TempSuffix), "the interrupted write should be left behind");
        Assert.True(Log.Contains("could not save", LogLevel.Error));
        var third = FilePreferencesStore.Open(StorePath);
        // Opening takes the value from the last completed save, 100, and clears away the leftover
        // temporary file instead of adopting its 999.
        Assert.Equal(100, third.GetInt("Cash"));
        Assert.False(File.Exists(StorePath + AtomicFile.TempSuffix));
    }

    /// <summary>
    /// The last case is valid JSON, but its only entry is a fraction where an integer belongs. With
    /// no usable entry left, the whole file counts as unreadable, unlike a file that has one bad
    /// entry among good ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"ints\": { \"Cash\": 1.5 } }")]
    public void A_file_of_which_nothing_can_be_read_is_moved_aside_with_a_log_line_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = FilePreferencesStore.Open(StorePath);

        Assert.Equal(0, store.GetInt("Cash"));
        Assert.Empty(store.Ints);
        Assert.False(File.Exists(StorePath));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(Log.Contains($"moved it to {aside}", LogLevel.Error));

        // The store must stay usable after the move: the next save creates a fresh file at the
        // original path.
        store.SetInt("Cash", 5);
        store.Close();
        Assert.Equal(5, FilePreferencesStore.Open(StorePath).GetInt("Cash"));
    }

    // A player's file with 5,000 coins and one thing wrong in it: the coins stay, the bad entry alone is
    // skipped with a warning naming it, and the file as it was is kept beside the store.
    [Theory]
    [InlineData("\"ints\": { \"Cash\": 5000, \"Music\": 1.5 }, \"floats\": { \"G_Music\": 0.5 }", "\"Music\"")]
    [InlineData("\"ints\": { \"Cash\": 5000, \"Music\": 99999999999 }, \"floats\": { \"G_Music\": 0.5 }", "\"Music\"")]
    [InlineData("\"ints\": { \"Cash\": 5000, \"Music\": \"on\" }, \"floats\": { \"G_Music\": 0.5 }", "\"Music\"")]
    [InlineData("\"ints\": { \"Cash\": 5000 }, \"floats\": { \"G_Music\": 0.5, \"G_Sound\": \"loud\" }", "\"G_Sound\"")]
    [InlineData("\"ints\": { \"Cash\": 5000 }, \"extras\": { \"Skin\": 3 }, \"floats\": { \"G_Music\": 0.5 }", "\"extras\"")]
    [InlineData("\"ints\": { \"Cash\": 5000, \"Level\": { \"n\": 1 } }, \"floats\": { \"G_Music\": 0.5 }", "\"Level\"")]
    public void One_bad_entry_costs_only_itself(string body, string named)
    {
        File.WriteAllText(StorePath, "{ " + body + " }");

        var store = FilePreferencesStore.Open(StorePath);

        Assert.Equal(5000, store.GetInt("Cash"));
        Assert.Equal(0.5f, store.GetFloat("G_Music"));
        // Single also fails on a second warning, so one bad entry may be reported only once. An
        // unknown section such as "extras" is named as a whole, and 99999999999 is refused because
        // an int ends at 2147483647.
        var warning = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Preferences: skipped"));
        Assert.Contains(named, warning.Text);
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        // The original is kept under a "skipped" name, while "corrupt" is reserved for files that
        // gave nothing. The copy must match the input exactly, so the dropped entry can still be
        // recovered by hand.
        string copy = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.skipped-*"));
        Assert.Equal("{ " + body + " }", File.ReadAllText(copy));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData("\uFEFF{ \"ints\": { \"Cash\": 5000, \"Music\": 1 } }")] // a byte-order mark, as some editors save
    [InlineData("{ \"ints\": { \"Cash\": 5000, \"Music\": 1.0 } }")]    // 1.0 is the number 1
    public void Files_that_editors_write_differently_read_whole(string content)
    {
        // With the encoder's own mark turned off, the only byte-order mark in the file is the one
        // spelled out in the test data.
        File.WriteAllText(StorePath, content, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = FilePreferencesStore.Open(StorePath);

        Assert.Equal(5000, store.GetInt("Cash"));
        Assert.Equal(1, store.GetInt("Music"));
        Assert.Empty(Log.Problems);
    }

    [Fact]
    public void A_file_that_breaks_off_keeps_the_entries_before_the_break()
    {
        // The text stops inside the third key, so two entries are complete: both are kept and the
        // fragment is dropped with a warning.
        File.WriteAllText(StorePath, "{ \"ints\": { \"Cash\": 5000, \"Level_Number\": 7, \"Mus");

        var store = FilePreferencesStore.Open(StorePath);

        Assert.Equal(5000, store.GetInt("Cash"));
        Assert.Equal(7, store.GetInt("Level_Number"));
        Assert.True(Log.Contains("skipped the rest of the file", LogLevel.Warning));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_moved_aside_too()
    {
        // A file cannot be renamed onto a folder, so unless Open clears the path, the save in
        // Close would fail and the last read would give 0.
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

        // Nothing is set again after the failed flush, so Close must still regard the value as
        // unsaved for the 7 to reach the disk.
        store.Close();
        Assert.Equal(7, FilePreferencesStore.Open(StorePath).GetInt("Cash"));
    }

    [Fact]
    public void A_store_whose_folder_can_never_be_made_says_so_once_at_the_start_with_the_reason()
    {
        // A plain file takes the name of a parent folder, so no folder can be created beneath it,
        // however often a save is tried.
        File.WriteAllText(_dir.File("config"), "a file where the folder should be");
        string path = Path.Combine(_dir.File("config"), "moto", "prefs.json");

        var store = FilePreferencesStore.Open(path);
        store.SetInt("Cash", 5115);
        store.Flush();
        store.WaitForWrites();
        store.Close();

        // Single covers the whole run: the set, flush and close that follow the failed start must
        // not add further error lines.
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal($"Preferences: progress will not be kept: the folder {Path.GetDirectoryName(path)} cannot be made, because {_dir.File("config")} is a file", error.Text);
        Assert.NotNull(store.CannotSaveReason);
        Assert.Equal(5115, store.GetInt("Cash")); // the run goes on with its values in memory
    }

    [Fact]
    public void A_save_syncs_the_folder_after_the_rename_so_the_new_file_survives_a_power_cut()
    {
        string? synced = null;
        string? contentWhenSynced = null;
        AtomicFile.FolderSynced = dir =>
        {
            synced = dir;
            // The folder starts empty, so reading the store here works only if the rename has
            // already happened. A sync made too early would leave the content null and fail the
            // last assertion.
            contentWhenSynced = File.ReadAllText(StorePath);
        };
        var store = FilePreferencesStore.Open(StorePath);
        store.SetInt("Cash", 5115);
        store.Close();

        Assert.Equal(_dir.Path, synced);
        Assert.Contains("\"Cash\": 5115", contentWhenSynced);
    }

    [Fact]
    public void The_save_is_encoded_off_the_thread_that_flushes_and_holds_the_values_of_the_flush()
    {
        var store = FilePreferencesStore.Open(StorePath);
        for (int i = 0; i < 20000; i++) store.SetInt("BuyItem_" + i, 1);
        var encoders = new System.Collections.Concurrent.ConcurrentBag<int>();
        PreferencesFile.Encoding = () => encoders.Add(Environment.CurrentManagedThreadId);
        using var renaming = new ManualResetEventSlim();
        // Holds the writer just before the rename until the event is set, so the save is still
        // unfinished while the loop below changes every value.
        AtomicFile.BeforeRename = _ => renaming.Wait();

        store.SetInt("Cash", 100);
        store.Flush();
        // The game goes on writing while the save is on its way.
        for (int i = 0; i < 20000; i++) store.SetInt("BuyItem_" + i, 2);
        store.SetInt("Cash", 200);
        renaming.Set();
        store.WaitForWrites();

        Assert.DoesNotContain(Environment.CurrentManagedThreadId, encoders);
        string saved = File.ReadAllText(StorePath);
        Assert.Contains("\"Cash\": 100", saved);
        // Catches any value changed after the flush: the items rewritten to 2 and also Cash, since
        // "200" begins with the same digit. The save must therefore work from a snapshot taken at
        // Flush.
        Assert.DoesNotContain(": 2", saved);
        AtomicFile.BeforeRename = null;
        // The later values were never flushed, so Close has to write them for the reopened store
        // to give 200.
        store.Close();
        Assert.Equal(200, FilePreferencesStore.Open(StorePath).GetInt("Cash"));
    }
}
