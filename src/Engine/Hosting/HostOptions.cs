/*
 * Turns the command line into one HostOptions object, or throws a UsageException whose message
 * tells the user what to change. Parse walks the arguments once from left to right, and its local
 * functions share the loop index and the text after '=', so taking a value also moves the walk
 * forward. The private helpers at the end check numbers and text before anything is stored. Giving
 * an option again replaces its earlier value, except that screenshots add up. Files and scene
 * names are not looked up here, only checked for being blank.
 */
using System.Globalization;
using Moto.Engine.Ads;

namespace Moto.Engine.Hosting;

/// <summary>A command line that cannot be run; the message says what to change.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The desktop command line.</summary>
public sealed class HostOptions
{
    public const string Usage = """
        Usage: moto [options]
          --headless             run without a window or sound, 1/60 s frames, as fast as possible
          --frames N             stop after N frames
          --seconds S            stop after S seconds of run time
          --scene NAME           start in this scene instead of the first of the build list
          --script FILE          play a timeline of inputs: lines of "SECONDS VERB ARGS"
                                   down KEY | up KEY | tap KEY | axis NAME VALUE | click PATH |
                                   hold PATH SECONDS | screenshot FILE | quit     (# starts a comment)
          --prefs FILE           preferences file (default: prefs.json in the user's config folder)
          --report FILE          write a JSON report of the run at the end
          --log FILE             log file (default: moto.log in the user's state folder)
          --screenshot S:FILE    save a PNG of the window after S seconds (repeatable)
          --offline              report no internet connection
          --ads SETTINGS         how the simulated ads network behaves, e.g. latency=1.5,fill=1,fail-show=0
                                   (latency=S fill=P fail-load=P fail-show=P video=S close-after=S seed=N)
          --autopilot [LEVELS]   ride the stored level to its finish by itself, then on through the mode's
                                   next levels up to LEVELS in all (1); the run ends soon after the last
          --help                 show this text
        """;

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; a stored value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public string? Scene { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? PrefsPath { get; private set; }
    public string? ReportPath { get; private set; }
    public string? LogPath { get; private set; }
    /// <summary>
    /// Kept in command-line order, not sorted by time. Times are 0 or more.
    /// </summary>
    public List<(float Time, string Path)> Screenshots { get; } = new();
    public bool Offline { get; private set; }
    public AdsSettings Ads { get; private set; } = AdsSettings.Default;
    /// <summary>Levels the autopilot rides one after another; 0 without --autopilot.</summary>
    public int AutopilotLevels { get; private set; }

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Only the first '=' splits, so "--ads=latency=1.5,fill=1" becomes the option "--ads"
            // with the value "latency=1.5,fill=1".
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Takes the text after '=' if there is one, otherwise the next argument, advancing i
            // so that the loop does not read that argument as an option. A next argument starting
            // with "--" is refused, so such a value has to be written as "--scene=--name". A
            // single dash passes here: "--seconds -1" fails later, in the number check.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{arg} needs a value");
                return args[++i];
            }
            // Makes "--headless=false" an error instead of silently switching the flag on.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{arg} takes no value");
            }
            switch (arg)
            {
                case "--help" or "-h": NoValue(); o.Help = true; break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--offline": NoValue(); o.Offline = true; break;
                case "--autopilot":
                    // The count is optional: a following option, or nothing, means one level.
                    string? levels = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                    // Null stands for no count at all. "--autopilot=" gives an empty string
                    // instead, which PositiveWhole rejects, as it does any following word that is
                    // not a number.
                    o.AutopilotLevels = levels == null ? 1 : PositiveWhole(arg, levels);
                    break;
                case "--frames":
                    o.Frames = PositiveWhole(arg, Value());
                    break;
                case "--seconds": o.Seconds = PositiveSeconds("--seconds", Value()); break;
                case "--ads":
                    string ads = Value();
                    // A bad settings string surfaces as a FormatException; rethrowing it as
                    // UsageException gives callers the same type as for other bad options.
                    try { o.Ads = AdsSettings.Parse(ads); }
                    catch (FormatException e) { throw new UsageException($"--ads: {e.Message}"); }
                    break;
                case "--scene": o.Scene = NonEmpty(arg, Value()); break;
                case "--script": o.ScriptPath = NonEmpty(arg, Value()); break;
                case "--prefs": o.PrefsPath = NonEmpty(arg, Value()); break;
                case "--report": o.ReportPath = NonEmpty(arg, Value()); break;
                case "--log": o.LogPath = NonEmpty(arg, Value()); break;
                case "--screenshot":
                    string shot = Value();
                    // The first colon separates time from file, so the file name may hold more of
                    // them: "2.5:a:b.png" gives 2.5 and "a:b.png". A colon in first or last place
                    // leaves one half empty and is refused.
                    int colon = shot.IndexOf(':');
                    if (colon <= 0 || colon == shot.Length - 1) throw new UsageException($"--screenshot needs SECONDS:FILE, not '{shot}'");
                    o.Screenshots.Add((NonNegativeSeconds("--screenshot", shot[..colon]), shot[(colon + 1)..]));
                    break;
                default:
                    // Quotes args[i], not arg, so the message shows the argument as typed,
                    // including anything after '='.
                    throw new UsageException($"Unknown option '{args[i]}' (see --help)");
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1e3" fail, as do "0" and numbers
    /// too large for an int.
    /// </summary>
    private static int PositiveWhole(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new UsageException($"{option} needs a whole number above 0, not '{text}'");

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a value") : value;

    /// <summary>
    /// Adds the ban on zero to the shared check: "--seconds 0" is refused, while "--screenshot
    /// 0:a.png" is accepted. The parsed value is what gets tested, so "1e-50", which rounds to 0 as
    /// a float, is refused too.
    /// </summary>
    private static float PositiveSeconds(string option, string text)
    {
        float s = NonNegativeSeconds(option, text);
        return s > 0f ? s : throw new UsageException($"{option} needs seconds above 0, not '{text}'");
    }

    private static float NonNegativeSeconds(string option, string text)
    {
        // The invariant culture keeps '.' as the decimal point whatever the system's language.
        // IsFinite is needed beside the sign test because NaN < 0 is false and would otherwise
        // slip through.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f)
            throw new UsageException($"{option} needs a number of seconds, not '{text}'");
        return s;
    }
}
