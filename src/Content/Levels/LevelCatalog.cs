/*
 * Holds the twenty tracks of each mode as compact strings and turns them into LevelLayout objects
 * on demand. Mode picks one of two lazy arrays, and the first request for a mode makes Read parse
 * that mode's whole table; later requests get the same array back. Get goes through Mode, so both
 * hand out the same shared layouts. A level is known by its mode and its zero-based position in
 * the table, and Tasks relies on the same pair to find the guided first trail. LevelBuilder then
 * builds the scene from one such layout.
 */
namespace Moto.Content.Levels;

/// <summary>
/// Every level of both game modes. Mode 0 rides causeways over water, mode 1 over lava; within a
/// mode the roads grow longer and narrower, with more and wider gaps, sharper turns and tighter
/// clocks. Falling off the road drops the bike into the hazard below.
/// </summary>
public static class LevelCatalog
{
    /// <summary>
    /// Matches the two arms of Mode, so valid modes are 0 and 1. A third mode needs a table, a lazy
    /// array and an arm there as well as a new count here.
    /// </summary>
    public const int ModeCount = 2;
    /// <summary>
    /// Both tables hold exactly this many entries, but their length comes from the entries
    /// themselves. Adding or removing a level means changing this number and keeping the two tables
    /// equally long.
    /// </summary>
    public const int LevelsPerMode = 20;

    // What the bike can ride, and so what every layout keeps to: a kicker needs this much straight road
    // before it (from a standstill at a checkpoint too), a landing this much before the next piece, and
    // gaps and humps stay within these sizes.
    public const float KickerRunUp = 60f;
    /// <summary>
    /// The stretch may be split between pieces as long as the lengths add up: after W12:-3 come
    /// U20:-5 and S50, 20 + 50 = 70, and after W12:-4 come U25:-7 and S45, again 70.
    /// </summary>
    public const float LandingRunOut = 70f;
    /// <summary>
    /// The later tracks sit right at this limit with W12, while the first jump of either mode
    /// starts at W6. There is no slack left to widen those gaps without raising it.
    /// </summary>
    public const float LongestGap = 12f;
    /// <summary>
    /// Reached only by late lava tracks such as B10:0.35; the water tracks stop at 0.32.
    /// </summary>
    public const float HighestBump = 0.35f;

    /// <summary>
    /// One table row before parsing. Time is null for a level without a clock and goes into the
    /// layout unchanged; Track stays plain text until Read parses it.
    /// </summary>
    private sealed record Entry(string Track, float? Time, string Objective);

    /// <summary>
    /// Order matters: a row's position becomes the level's index, so inserting or moving one
    /// renumbers those after it, and whatever stands first gets the guided tasks. The first track
    /// is the only one with Q marks, three of them, matching the three lines of FirstTrailTasks
    /// that follow its opening task; change the two together. Every fourth row has a time, from 14
    /// on the fourth to 32 on the last.
    /// </summary>
    private static readonly Entry[] WaterTrails =
    [
        new("w10 S10 Q S20 $5 S40 C S20 U30:3 S20 Q $5 S40 C X S30 Q U30:-3 $5 S30 C S25 F", null,
            "Welcome, rider! Follow the tasks, pass every checkpoint and ride to the finish."),
        new("w9 S40 $5 S30 C U25:3 S20 $4 B3:0.14 S30 C T30 S30 $5 S30 T-30 S20 C S20 F", null,
            "The road bends over the lake. Ease off before the turns."),
        new("w9 S40 C $6 S100 K8:1.5 $4 W6 S70 C $5 S30 T45 S30 C S20 F", null,
            "Your first jump: keep the throttle open over the ramp."),
        new("w9 S50 $6 S50 C T-40 S40 $5 B4:0.17 S40 C U30:4 S20 U30:-4 C $6 S60 C S20 F", 14f,
            "Beat the clock! Reach the finish before the timer runs out."),
        new("w8 S40 C S60 K8:2 $4 W9 S70 $5 T60 S30 C B5:0.17 $4 S100 K8:2 $4 W8 S70 C S20 F", null,
            "Two jumps over open water. Land straight and keep going."),
        new("w8 S40 $5 T-60 S30 C U40:5 $5 S90 K8:2 $4 W10 S70 C T50 $5 S40 T-50 S30 C S20 F", null,
            "Climb the ridge and fly off the top."),
        new("w8 S30 C B6:0.21 $6 S30 T70 S30 C S60 K8:2.5 $4 W10 S70 $5 T-70 S30 C U30:-4 S40 C S20 F", null,
            "Bumpy ground ahead: stay on the throttle but keep the bike upright."),
        new("w8 S50 $6 S40 C T-45 S90 K8:2.5 $4 W11 S70 $6 S40 C T45 B5:0.21 S40 C $5 S50 C S20 F", 19f,
            "Against the clock over the bay. Every second counts."),
        new("w7 S40 C U30:4 S60 K8:2 $4 W10 S70 $5 T80 S30 C B6:0.24 S90 K8:2.5 $4 W11 S70 C $6 S40 C S20 F", null,
            "A narrower road. Look ahead and pick your line."),
        new("w7 S40 $5 T-80 S30 C S60 K8:2.5 $4 W11 S70 $5 T60 S30 C U40:6 S20 U40:-6 $6 S40 C S20 F", null,
            "Halfway through the trails. Big air over the channel."),
        new("w7 S30 C B8:0.24 $6 S30 T90 S30 C S60 K8:3 $4 W12 S70 $5 T-90 S30 C S60 K8:2.5 $4 W10 S70 C S20 F", null,
            "Hairpins and humps. Brake early, power out."),
        new("w7 S50 $6 T-60 S40 C S60 K8:3 $4 W12 S70 $6 T60 S40 C B6:0.24 S60 K8:2.5 $4 W10 S70 C $5 S50 C S20 F", 22f,
            "A timed run with three water jumps."),
        new("w6.5 S40 C U40:6 S60 K8:2.5 $4 W11 S70 $6 T100 S30 C B8:0.28 S90 K8:3 $4 W12 S70 C T-60 $5 S40 C S20 F", null,
            "The causeway narrows. Stay in the middle."),
        new("w6.5 S40 $5 T-100 S30 C S60 K8:3 $4 W12 S70 $6 T80 S30 C U40:-5 B8:0.28 $5 S90 K8:3 $4 W12 S70 C S20 F", null,
            "Long gaps: carry your speed into every ramp."),
        new("w6.5 S30 C S60 K8:3 $4 W12 S70 $6 T110 S30 C S60 K8:3 $4 W12 S70 $6 T-110 S30 C B10:0.28 S30 C S20 F", null,
            "Turn, jump, turn again."),
        new("w6.5 S50 $6 T-70 S40 C S60 K8:3 $4 W12 S70 $6 T70 S40 C B8:0.28 S60 K8:3 $4 W12 S70 C $6 T-45 S40 C S20 F", 25f,
            "A fast lap against the clock. No room for mistakes."),
        new("w6 S40 C U50:7 S60 K8:4 $5 W12:-3 U20:-5 S50 $6 T120 S30 C B10:0.3 S90 K8:3 $4 W12 S70 C T-90 $6 S40 C S20 F", null,
            "The high road over the lake."),
        new("w6 S40 $6 T-120 S30 C S60 K8:3 $4 W12 S70 $6 T100 S30 C S60 K8:3 $4 W12 S70 $6 B10:0.32 S30 C S60 K8:3 $4 W12 S70 C S20 F", null,
            "Four big jumps in a row."),
        new("w6 S30 C B10:0.32 $6 T130 S30 C S60 K8:3 $4 W12 S70 $6 T-130 S30 C U50:-6 S60 K8:4 $5 W12:-3 U20:-5 S50 C $6 S40 C S20 F", null,
            "Nearly there. Ride it clean."),
        new("w6 S50 $6 T-90 S40 C S60 K8:3 $4 W12 S70 $6 T90 S40 C B10:0.32 S60 K8:3 $4 W12 S70 C $6 T-60 S30 C S60 K8:3 $4 W12 S70 C S20 F", 32f,
            "The final trail, against the clock. Show them how it is done!"),
    ];

    /// <summary>
    /// Harder than the water table at the same position: every second row is timed here, starting
    /// with 11 on the second. Widths step down by half a metre at a time, from w9 to w6, and row
    /// order sets the level index just as it does for the water trails.
    /// </summary>
    private static readonly Entry[] LavaRun =
    [
        new("w9 S40 $5 S40 C S30 U30:3 $5 S30 C U30:-3 S40 $5 S30 C S20 F", null,
            "The ground is molten rock. Stay on the road!"),
        new("w9 S40 C $5 T40 S30 U25:3 S30 C $5 T-40 S40 B3:0.17 C S20 F", 11f,
            "Lava and a clock. Keep moving."),
        new("w9 S40 C S60 K8:1.5 $4 W6 S70 $5 T45 S30 C $5 S40 C S20 F", null,
            "A short hop over the lava."),
        new("w8.5 S50 $6 T-50 S40 C S60 K8:2 $4 W8 S70 $5 B4:0.21 S40 C $6 S50 C S20 F", 14f,
            "Jump and race the timer."),
        new("w8.5 S40 C S60 K8:2 $4 W9 S70 $5 T60 S30 C S60 K8:2 $4 W9 S70 $5 B5:0.21 S30 C S20 F", null,
            "Two lava pits. Commit to the jumps."),
        new("w8 S40 $6 T-60 S30 C U40:5 S60 K8:2.5 $4 W10 S70 $6 T60 S40 C B6:0.21 S30 C S20 F", 18f,
            "Up the volcano and over the crater."),
        new("w8 S30 C B6:0.24 $6 T75 S30 C S60 K8:2.5 $4 W10 S70 $6 T-75 S30 C S60 K8:2 $4 W9 S70 C S20 F", null,
            "Rough rock and hot air."),
        new("w8 S50 $6 T-50 S40 C S60 K8:2.5 $4 W11 S70 $6 T50 B5:0.24 S40 C $6 S50 C S20 F", 17f,
            "The lava clock is ticking."),
        new("w7.5 S40 C U30:4 S60 K8:2.5 $4 W10 S70 $6 T85 S30 C B6:0.24 S60 K8:2.5 $4 W11 S70 C $6 S40 C S20 F", null,
            "The road narrows over the fire."),
        new("w7.5 S40 $6 T-85 S30 C S60 K8:3 $4 W12 S70 $6 T65 S30 C U40:6 S20 U40:-6 $6 S40 C S20 F", 20f,
            "Halfway down the lava run. Beat the clock."),
        new("w7.5 S30 C B8:0.24 $6 T95 S30 C S60 K8:3 $4 W12 S70 $6 T-95 S30 C S60 K8:2.5 $4 W11 S70 C S20 F", null,
            "Hairpins above the magma."),
        new("w7 S50 $6 T-65 S40 C S60 K8:3 $4 W12 S70 $6 T65 S40 C B6:0.28 S60 K8:3 $4 W11 S70 C $6 S50 C S20 F", 23f,
            "Three lava jumps against the clock."),
        new("w7 S40 C U40:6 S60 K8:3 $4 W12 S70 $6 T105 S30 C B8:0.28 S60 K8:3 $4 W12 S70 C T-65 $6 S40 C S20 F", null,
            "A thin line over the crater."),
        new("w7 S40 $6 T-105 S30 C S60 K8:3 $4 W12 S70 $6 T85 S30 C B8:0.28 S70 K8:3 $4 W12 S70 C $6 S40 C S20 F", 25f,
            "Long jumps, short clock."),
        new("w6.5 S30 C S60 K8:3 $4 W12 S70 $6 T115 S30 C S60 K8:3 $4 W12 S70 $6 T-115 S30 C B10:0.32 S30 C S20 F", null,
            "Turn and fly, turn and fly."),
        new("w6.5 S50 $6 T-75 S40 C S60 K8:3 $4 W12 S70 $6 T75 S40 C B8:0.32 S60 K8:3 $4 W12 S70 C $6 T-50 S40 C S20 F", 25f,
            "The fastest lap of the volcano."),
        new("w6.5 S40 C U50:7 S60 K8:4 $5 W12:-4 U25:-7 S45 $6 T125 S30 C B10:0.35 S60 K8:3 $4 W12 S70 C T-95 $6 S40 C S20 F", null,
            "Over the summit and down into the fire."),
        new("w6 S40 $6 T-125 S30 C S60 K8:3 $4 W12 S70 $6 T105 S30 C S60 K8:3 $4 W12 S70 $6 B10:0.35 S30 C S60 K8:3 $4 W12 S70 C S20 F", 31f,
            "Four lava jumps and a clock."),
        new("w6 S30 C B10:0.3 $6 T135 S30 C S60 K8:3 $4 W12 S70 $6 T-135 S30 C U50:-6 S60 K8:4 $5 W12:-3 U20:-5 S50 C $6 S40 C S20 F", null,
            "One more before the last. Hold your nerve."),
        new("w6 S50 $6 T-95 S40 C S60 K8:3 $4 W12 S70 $6 T95 S40 C B10:0.35 S60 K8:3 $4 W12 S70 C $6 T-65 S30 C S60 K8:3 $4 W12 S70 C S20 F", 33f,
            "The last lava run, against the clock. Finish it!"),
    ];

    // The guided first trail: one task to start with, then one per task volume along the road. A task
    // shows about a second after its volume, so each volume sits well before what its task is about.
    private static readonly string[] FirstTrailTasks =
    [
        "Hold UP or W to ride. LEFT and RIGHT, or A and D, steer.",
        "Ride through the coins to collect them.",
        "Pass every checkpoint. Fall in and you restart from the last one.",
        "Almost there: cross the finish line!",
    ];

    /// <summary>The task list a level guides the player through; empty for levels without one.</summary>
    public static IReadOnlyList<string> Tasks(int mode, int index) => mode == 0 && index == 0 ? FirstTrailTasks : [];

    /// <summary>
    /// Returns the cached array itself rather than a copy, so all callers see the same layouts. Any
    /// mode other than 0 or 1 throws.
    /// </summary>
    public static IReadOnlyList<LevelLayout> Mode(int mode) => mode switch
    {
        0 => Water.Value,
        1 => Lava.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "There are two game modes"),
    };

    /// <summary>
    /// The index counts from zero: Get(1, 5) is the sixth lava level, the one with a time of 18. An
    /// index outside the table throws, as does an unknown mode.
    /// </summary>
    public static LevelLayout Get(int mode, int index) => Mode(mode)[index];

    /// <summary>
    /// Parsing waits for the first use of Value, so playing one mode never parses the other. If a
    /// track fails to parse, Lazy keeps the exception and throws it again on each later access,
    /// which makes the whole mode unavailable, not just that level.
    /// </summary>
    private static readonly Lazy<LevelLayout[]> Water = new(() => Read(0, HazardKind.Water, WaterTrails));
    /// <summary>
    /// The mode number given here must agree with the arm in Mode that returns this array, since
    /// each layout carries it along with its hazard.
    /// </summary>
    private static readonly Lazy<LevelLayout[]> Lava = new(() => Read(1, HazardKind.Lava, LavaRun));

    /// <summary>
    /// The row's position supplies the index: the fourth water row becomes mode 0, index 3, time
    /// 14, and LevelBuilder names its root "Level 4". ToArray runs every parse at once, so a faulty
    /// track shows up on the mode's first use instead of when its level is opened.
    /// </summary>
    private static LevelLayout[] Read(int mode, HazardKind hazard, Entry[] entries) =>
        entries.Select((e, i) => new LevelLayout(mode, i, hazard, e.Time, e.Objective, TrackNotation.Parse(e.Track))).ToArray();
}
