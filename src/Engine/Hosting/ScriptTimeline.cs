using System.Globalization;
using Moto.Engine.UserInput;

namespace Moto.Engine.Hosting;

public enum ScriptVerb { Down, Up, Tap, Axis, Click, Hold, Screenshot, Quit }

/// <summary>One line of a script: at <paramref name="Time"/> unscaled seconds since the run started, do the verb.</summary>
public sealed record ScriptCommand(int Line, float Time, ScriptVerb Verb, Key Key = Key.None, string Name = "", float Value = 0f, string Text = "");

/// <summary>A script with bad lines; the message names each of them with its line number.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>Reads the input timeline of --script: one <c>SECONDS VERB ARGS</c> a line, # comments.</summary>
public static class ScriptTimeline
{
    /// <summary>Axis names a script may set: the game's two named axes and the raw pad axes.</summary>
    public static readonly IReadOnlyList<string> AxisNames = ["Horizontal", "Vertical", .. Enum.GetNames<PadAxis>()];

    /// <summary>Parses the whole script, in time order (lines with the same time keep their order);
    /// throws <see cref="ScriptException"/> listing every malformed line.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var errors = new List<string>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try { commands.Add(ParseLine(n + 1, line)); }
            catch (FormatException e) { errors.Add($"{source}:{n + 1}: {e.Message}"); }
        }
        if (errors.Count > 0) throw new ScriptException(string.Join(Environment.NewLine, errors));
        return commands.OrderBy(c => c.Time).ToList();
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!float.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time) || time < 0f)
            throw new FormatException($"'{words[0]}' is not a time in seconds");
        if (words.Length < 2) throw new FormatException("a verb must follow the time");
        string verb = words[1];
        // Everything after the verb, spacing kept: object paths and file names may hold spaces.
        string rest = line[(line.IndexOf(verb, words[0].Length, StringComparison.Ordinal) + verb.Length)..].Trim();
        string[] args = words[2..];
        switch (verb)
        {
            case "down" or "up" or "tap":
                if (args.Length != 1) throw new FormatException($"{verb} takes one key");
                if (!KeyNames.TryParse(args[0], out var key)) throw new FormatException($"unknown key '{args[0]}'");
                var keyVerb = verb == "down" ? ScriptVerb.Down : verb == "up" ? ScriptVerb.Up : ScriptVerb.Tap;
                return new ScriptCommand(n, time, keyVerb, Key: key);
            case "axis":
                if (args.Length < 2) throw new FormatException("axis takes a name and a value");
                string name = string.Join(' ', args[..^1]);
                if (!AxisNames.Contains(name)) throw new FormatException($"unknown axis '{name}' (use {string.Join(", ", AxisNames)})");
                if (!float.TryParse(args[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= -1f && value <= 1f))
                    throw new FormatException($"axis value '{args[^1]}' is not a number from -1 to 1");
                return new ScriptCommand(n, time, ScriptVerb.Axis, Name: name, Value: value);
            case "click":
                if (rest.Length == 0) throw new FormatException("click takes an object path");
                return new ScriptCommand(n, time, ScriptVerb.Click, Text: rest);
            case "hold":
                if (args.Length < 2) throw new FormatException("hold takes an object path and seconds");
                if (!float.TryParse(args[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float hold) || !float.IsFinite(hold) || hold <= 0f)
                    throw new FormatException($"hold time '{args[^1]}' is not a number of seconds above 0");
                string path = rest[..rest.LastIndexOf(args[^1], StringComparison.Ordinal)].TrimEnd();
                return new ScriptCommand(n, time, ScriptVerb.Hold, Value: hold, Text: path);
            case "screenshot":
                if (rest.Length == 0) throw new FormatException("screenshot takes a file name");
                return new ScriptCommand(n, time, ScriptVerb.Screenshot, Text: rest);
            case "quit":
                if (args.Length != 0) throw new FormatException("quit takes nothing after it");
                return new ScriptCommand(n, time, ScriptVerb.Quit);
            default:
                throw new FormatException($"unknown verb '{verb}' (use down, up, tap, axis, click, hold, screenshot or quit)");
        }
    }
}
