/*
 * Checks how the record book merges finishes, rates times, totals stars and stores itself through
 * side files. Most tests load a book, submit finishes and read the merged record back by mode and
 * level. The storage tests close one set of files and open another on the same folder, so the
 * second book depends on what reached the disk. Damaged content is covered at two levels: one bad
 * entry, and a whole file that cannot be used.
 */
using System.Text;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Records;

namespace Moto.Game.Tests.Records;

public class RecordBookTests : WorldTest
{
    /// <summary>
    /// Time, coins and stars are merged separately, so a record can mix rides. In the first row 40
    /// s and 2 stars stay from the first finish while 12 coins come from the second. An equal value
    /// does not count as beaten.
    /// </summary>
    [Theory]
    // first time, then a second finish: what each part of the record keeps
    [InlineData(40f, 10, 2, 45f, 12, 1, 40f, 12, 2, false, true)]   // slower: time kept, more coins taken
    [InlineData(40f, 10, 2, 38.5f, 4, 3, 38.5f, 10, 3, true, false)] // faster: time and stars replaced, coins kept
    [InlineData(40f, 10, 2, 40f, 10, 2, 40f, 10, 2, false, false)]   // the same ride again changes nothing
    public void A_finish_replaces_only_what_it_beats(float t1, int c1, int s1, float t2, int c2, int s2,
        float bestTime, int mostCoins, int stars, bool newTime, bool newCoins)
    {
        var book = RecordBook.Load(new SideFiles());
        var first = book.Submit(0, 3, t1, c1, s1);
        // With nothing stored before, any first finish is a new best time and has no previous
        // record to report.
        Assert.True(first.NewBestTime);
        Assert.Null(first.Previous);

        var second = book.Submit(0, 3, t2, c2, s2);

        Assert.Equal(new LevelRecord(bestTime, mostCoins, stars), book.Get(0, 3));
        Assert.Equal(newTime, second.NewBestTime);
        Assert.Equal(newCoins, second.NewMostCoins);
        Assert.Null(book.Get(1, 3)); // modes are kept apart
    }

    /// <summary>
    /// Both par times are inclusive: with pars 30 and 40, exactly 30 still earns three stars and
    /// exactly 40 still earns two. However slow, a finish keeps one star.
    /// </summary>
    [Theory]
    [InlineData(29.99f, 3)]
    [InlineData(30f, 3)]
    [InlineData(30.01f, 2)]
    [InlineData(40f, 2)]
    [InlineData(40.01f, 1)]
    [InlineData(500f, 1)]
    public void Stars_come_from_the_two_par_times(float time, int stars) =>
        Assert.Equal(stars, new ParTimes(30f, 40f).StarsFor(time));

    [Fact]
    public void Stars_add_up_per_mode()
    {
        var book = RecordBook.Load(new SideFiles());
        book.Submit(0, 0, 30f, 0, 3);
        book.Submit(0, 1, 30f, 0, 2);
        book.Submit(1, 0, 30f, 0, 1);
        Assert.Equal(5, book.TotalStars(0));
        Assert.Equal(1, book.TotalStars(1));
    }

    [Fact]
    public void Records_survive_a_restart()
    {
        using var folder = new TempFolder();
        var files = new FolderSideFiles(folder.Path);
        RecordBook.Load(files).Submit(1, 19, 61.25f, 33, 2);
        // Closed before the second load, which uses a new object on the same folder and so can
        // share nothing in memory with the first.
        files.Close();

        var again = RecordBook.Load(new FolderSideFiles(folder.Path));

        Assert.Equal(new LevelRecord(61.25f, 33, 2), again.Get(1, 19));
        Assert.False(File.Exists(folder.File(RecordBook.FileName) + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_good_ones_kept()
    {
        // Four entries are bad in different ways: a negative time, a level that is not a number,
        // nine stars, and text where an object belongs. Each must leave its own log line, hence
        // the count of 4 below, without costing the good entry "0_1".
        var files = new SideFiles();
        files.Write(RecordBook.FileName, Encoding.UTF8.GetBytes("""
            { "levels": {
                "0_1": { "time": 50.5, "coins": 7, "stars": 2 },
                "0_2": { "time": -3, "coins": 7, "stars": 2 },
                "0_x": { "time": 20, "coins": 1, "stars": 1 },
                "1_4": { "time": 33, "coins": 2, "stars": 9 },
                "1_5": "fast"
            } }
            """));

        var book = RecordBook.Load(files);

        Assert.Equal(new LevelRecord(50.5f, 7, 2), book.Get(0, 1));
        Assert.Null(book.Get(0, 2));
        Assert.Null(book.Get(1, 4));
        Assert.Equal(4, Log.Lines.Count(l => l.Text.Contains("Records: skipped the unreadable entry")));
    }

    /// <summary>
    /// Three ways for the whole file to be unusable: not JSON, JSON with an array at the root, and
    /// an object without "levels".
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"laps\": {} }")]
    public void An_unreadable_file_is_set_aside_not_overwritten(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(RecordBook.FileName), content);
        var files = new FolderSideFiles(folder.Path);

        var book = RecordBook.Load(files);
        // Submitting makes the book write its file again. The old content must by then sit under a
        // ".bad-" name, otherwise this write would destroy it.
        book.Submit(0, 0, 20f, 1, 3);
        files.Close();

        var aside = Directory.GetFiles(folder.Path, RecordBook.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Equal(new LevelRecord(20f, 1, 3), RecordBook.Load(new FolderSideFiles(folder.Path)).Get(0, 0));
    }

    /// <summary>
    /// A name is refused with an exception when it climbs to a parent, is absolute, ends in a
    /// slash, starts with a dot or contains a backslash.
    /// </summary>
    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("ghosts/")]
    [InlineData(".hidden")]
    [InlineData("a\\b")]
    public void Side_files_stay_inside_their_folder(string name) =>
        Assert.Throws<ArgumentException>(() => new SideFiles().Read(name));
}
