/*
 * Feeds script text to ScriptTimeline.Parse and checks the commands or the error message that come
 * back; no scene or clock is involved. One test covers a valid script with each verb, its sorting
 * and its argument forms. The others cover malformed lines, whose errors carry the file name and
 * line number and are gathered into a single exception.
 */
using Moto.Engine.Hosting;
using Moto.Engine.UserInput;

namespace Moto.Engine.Tests.Hosting;

public class ScriptTimelineTests
{
    [Fact]
    public void Every_verb_parses_and_the_commands_come_out_in_time_order()
    {
        // Replace runs before parsing, so the parser is given ArrowRight, which must come out as
        // Key.Right. The text also covers a comment line, a comment after a command and times out
        // of order.
        var commands = ScriptTimeline.Parse("""
            # ride to the first jump
            0.5  down RightArrow        # not a key name: an alias
            0    tap Escape
            1    up Space
            1    axis Horizontal -0.5
            2    click Canvas/Main Menu/Play Button
            2.5  hold HUD/Gas Pedal 1.5
            3    screenshot shots/after jump.png
            4    quit
            """.Replace("RightArrow", "ArrowRight"));

        // The two commands at time 1 must keep their written order, up before axis, as the checks
        // on commands 2 and 3 show.
        Assert.Equal([0f, 0.5f, 1f, 1f, 2f, 2.5f, 3f, 4f], commands.Select(c => c.Time));
        // The tap sorts first but keeps line number 3, its place in the text with the comment line
        // counted. Escape maps to Key.Back.
        Assert.Equal(new ScriptCommand(3, 0f, ScriptVerb.Tap, Key: Key.Back), commands[0]);
        Assert.Equal(Key.Right, commands[1].Key);
        Assert.Equal(ScriptVerb.Up, commands[2].Verb);
        Assert.Equal(("Horizontal", -0.5f), (commands[3].Name, commands[3].Value));
        Assert.Equal("Canvas/Main Menu/Play Button", commands[4].Text);
        // For hold the last word is the duration and what lies between is the path, so a path may
        // contain spaces.
        Assert.Equal(("HUD/Gas Pedal", 1.5f), (commands[5].Text, commands[5].Value));
        Assert.Equal("shots/after jump.png", commands[6].Text);
        Assert.Equal(ScriptVerb.Quit, commands[7].Verb);
    }

    [Theory]
    [InlineData("soon tap Space", "'soon' is not a time")]
    [InlineData("-1 tap Space", "'-1' is not a time")]
    [InlineData("1", "a verb must follow the time")]
    [InlineData("1 jump", "unknown verb 'jump'")]
    [InlineData("1 tap", "tap takes one key")]
    [InlineData("1 down Space Enter", "down takes one key")]
    [InlineData("1 tap Hyperspace", "unknown key 'Hyperspace'")]
    [InlineData("1 axis Horizontal", "axis takes a name and a value")]
    [InlineData("1 axis Sideways 1", "unknown axis 'Sideways'")]
    [InlineData("1 axis Vertical 2", "is not a number from -1 to 1")]
    [InlineData("1 axis Vertical NaN", "is not a number from -1 to 1")]
    [InlineData("1 click", "click takes an object path")]
    [InlineData("1 hold Pedal", "hold takes an object path and seconds")]
    [InlineData("1 hold Pedal 0", "is not a number of seconds above 0")]
    [InlineData("1 screenshot", "screenshot takes a file name")]
    [InlineData("1 quit now", "quit takes nothing after it")]
    public void A_malformed_line_is_an_error_naming_its_line(string badLine, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptTimeline.Parse($"0 tap Space\n# fine so far\n{badLine}\n", "run.txt"));
        Assert.StartsWith("run.txt:3: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Every_bad_line_is_reported_at_once()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptTimeline.Parse("1 jmup\n2 tap Space\n3 tap Nope\r\n", "s"));
        Assert.Equal(["s:1: unknown verb 'jmup' (use down, up, tap, axis, click, hold, screenshot or quit)", "s:3: unknown key 'Nope'"],
            e.Message.Split(Environment.NewLine));
    }
}
