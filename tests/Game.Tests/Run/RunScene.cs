/*
 * Builds a gameplay scene in code so that run tests can drive a manager, a bike with its guard,
 * the HUD and the checkpoints without the game's real assets. Load registers a menu and a gameplay
 * entry in the build list and loads the second, whose factory calls Build on the returned
 * instance. Build creates the objects, gets the player from BuildPlayer, and finally hands them to
 * the manager's fields. A reload runs the same factory again, so the public fields then point at
 * the new objects and references copied out earlier are stale. Store writes the preferences for a
 * chosen level and mode, and StartRide sets the flags of a ride in progress.
 */
using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.Physics;
using Moto.Game.Bike;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Moto.Game.Tests.Bike;

namespace Moto.Game.Tests.Run;

/// <summary>
/// A small gameplay scene: a run manager, a player with its guard, and per mode a container of
/// levels, each with a few checkpoints. Built through the build list, so reloads work as in the game.
/// </summary>
public sealed class RunScene
{
    public const string MenuScene = "02_MainMenu";

    /// <summary>
    /// The fields from here to the countdown sounds are null or empty until the gameplay factory
    /// runs, and it replaces them on a reload. Read them through the scene after a reload instead
    /// of keeping a local copy.
    /// </summary>
    public gameManager Run = null!;
    public RayCast Guard = null!;
    public BikeControl Bike = null!;
    public SceneObject Player = null!;
    public SceneObject Hud = null!;
    public SceneObject Alarm = null!;
    public SceneObject TimeUi = null!;
    public SceneObject Loading = null!;
    public SceneObject[] Dialogs = [];
    public SceneObject[] Modes = [];
    public UiCanvas Controls = null!;
    public UiText Timer = null!, LevelText = null!, Coins = null!;
    public UiImage FailTitle = null!;
    /// <summary>
    /// Created once per RunScene and not in Build, so the same sprite instance survives a reload
    /// and can be compared by reference.
    /// </summary>
    public Sprite TimeOverSprite = new(new Moto.Engine.Rendering.Texture("time over", 4, 4));
    public AudioSource Finish = null!, LastCheckpoint = null!;
    public AudioSource[] CountdownSounds = [];
    /// <summary>
    /// Goes up by one on each run of the gameplay factory, so a test can tell a reload from a scene
    /// that merely stayed: 1 after Load, 2 after the first reload.
    /// </summary>
    public int Builds;

    /// <summary>
    /// One second of silence: 44100 zero samples at 44100 per second on one channel. It gives the
    /// sources a clip with a real length.
    /// </summary>
    public static readonly AudioClip Beep = new("beep", new float[44100], 44100, 1);

    /// <summary>
    /// The arguments are captured by the factory, so a reload rebuilds with the same counts and
    /// limits. timeLimit gets the zero-based level index and returns seconds, or null for a level
    /// without a limit; leaving it out makes all levels untimed.
    /// </summary>
    public static RunScene Load(int levels = 20, int modes = 2, Func<int, float?>? timeLimit = null, int checkpoints = 3)
    {
        var scene = new RunScene();
        // The list has to be set before the load below, which finds the scene by name. The entries
        // carry the explicit indices 2 and 6, not their positions in this list.
        Scenes.SetBuildList(
        [
            new SceneEntry(2, MenuScene, () => new SceneObject("menu")),
            new SceneEntry(6, SceneNames.GamePlay, () => scene.Build(levels, modes, timeLimit ?? (_ => null), checkpoints)),
        ]);
        Scenes.LoadNow(SceneNames.GamePlay);
        return scene;
    }

    /// <summary>
    /// Adds a new source on every call, even on the same object. The manager ends up with six
    /// separate ones, so a test can tell which of them was played.
    /// </summary>
    private static AudioSource Sound(SceneObject on)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = Beep;
        return s;
    }

    /// <summary>
    /// Creates everything first and wires the manager last, because its fields need the finished
    /// objects and arrays. New objects a test needs belong before that wiring block.
    /// </summary>
    private void Build(int levels, int modes, Func<int, float?> timeLimit, int checkpoints)
    {
        Builds++;
        var manager = new SceneObject("GameManager");
        Run = manager.AddComponent<gameManager>();

        BuildPlayer();

        var canvas = new SceneObject("Canvas");
        Hud = new SceneObject("Hud", canvas);
        Timer = new SceneObject("Timer", Hud).AddComponent<UiText>();
        LevelText = new SceneObject("Level", Hud).AddComponent<UiText>();
        Coins = new SceneObject("Coins", Hud).AddComponent<UiText>();
        TimeUi = new SceneObject("TimeUi", Hud);
        Alarm = new SceneObject("Alarm", Hud);
        Alarm.SetActive(false);
        Controls = new SceneObject("Controls", canvas).AddComponent<UiCanvas>();
        // Six dialogs, addressed by index. The fail title sits under index 3, so it is visible in
        // the hierarchy only while that dialog is active.
        Dialogs = Enumerable.Range(0, 6).Select(i => new SceneObject("Dialog" + i, canvas)).ToArray();
        FailTitle = new SceneObject("FailTitle", Dialogs[3]).AddComponent<UiImage>();
        Loading = new SceneObject("Loading", canvas);
        Loading.SetActive(false);
        Finish = Sound(manager);
        LastCheckpoint = Sound(manager);
        CountdownSounds = Enumerable.Range(0, 4).Select(_ => Sound(manager)).ToArray();

        var data = new LevelsData[levels];
        Modes = new SceneObject[modes];
        var positions = new SceneObject[modes];
        var checkpointRoot = new SceneObject("Checkpoints");
        // Modes, levels and start containers begin switched off, so whatever is active later was
        // switched on by the code under test.
        for (int m = 0; m < modes; m++)
        {
            Modes[m] = new SceneObject("Mode" + m);
            Modes[m].SetActive(false);
            positions[m] = new SceneObject("Positions" + m);
            positions[m].SetActive(false);
            for (int i = 0; i < levels; i++)
            {
                new SceneObject($"Level{m}_{i}", Modes[m]).SetActive(false);
                var start = new SceneObject($"Start{m}_{i}", positions[m]);
                // Encodes mode and level in x, so a test can read from the player's position which
                // start was used: mode 1, level index 3 gives (103, 1, 0). This stays unambiguous
                // up to 100 levels per mode.
                start.Transform.Position = new Vector3(m * 100 + i, 1, 0);
            }
        }
        // Checkpoints and level data exist once per level and are shared by the modes; the gates
        // line up in x with the starts of mode 0.
        for (int i = 0; i < levels; i++)
        {
            var cps = new SceneObject("Cps" + i, checkpointRoot);
            for (int c = 0; c < checkpoints; c++)
            {
                var cp = new SceneObject($"CP{i}_{c}", cps) { Tag = Tags.CheckPoint };
                // Gates stand 20 units apart along z, beginning at 20; the default three are at
                // 20, 40 and 60.
                cp.Transform.Position = new Vector3(i, 1, 20 * (c + 1));
                var gate = cp.AddComponent<BoxCollider>();
                gate.IsTrigger = true;
                // The gate is 0.8 wide while neighbouring levels are 1 apart in x, so the gates of
                // two levels do not overlap.
                gate.Size = new Vector3(0.8f, 4f, 2f);
            }
            var startMarker = new SceneObject("StartMarker" + i, checkpointRoot);
            var finishMarker = new SceneObject("FinishMarker" + i, checkpointRoot);
            finishMarker.SetActive(false);
            // A null limit becomes a cleared flag plus 0 seconds. A limit of 0 keeps the flag set,
            // so the flag, not the number, tells the two apart.
            float? limit = timeLimit(i);
            data[i] = new LevelsData
            {
                IfLevelConsistTime = limit.HasValue,
                LevelsTime = limit ?? 0f,
                CheckPointContainer = cps,
                StartPointContainer = startMarker,
                FinishPointContainer = finishMarker,
            };
        }

        Run.AllLevelsData = data;
        Run.Player = Player;
        Run.hud = Hud;
        Run.timeAlarm = Alarm;
        Run.TimeUi = TimeUi;
        Run.gamePlayTime = Timer;
        Run.LevelCountTxt = LevelText;
        Run.CoinsCountTxt = Coins;
        Run.ControlHuds = [Controls];
        Run.Dialogs = Dialogs;
        Run.GameOverTitile = FailTitle;
        Run.TimeOverSprite = TimeOverSprite;
        Run.Loading = Loading;
        Run.ModeContainer = Modes;
        Run.ModePositionContainer = positions;
        Run.RaceFinisSFX = Finish;
        Run.LastCPSFX = LastCheckpoint;
        Run.RaceStartSFX = CountdownSounds;
        Run.StoryTxt = Enumerable.Range(0, levels).Select(i => "Objective " + (i + 1)).ToArray();
    }

    // A weightless bike like the real one: the pivot between the wheels' contact points, its solid
    // body above, so the guard's ground ray starts outside the player's own colliders.
    private void BuildPlayer()
    {
        // The callback fills in the player while the fixture is still building, before Bike is
        // assigned. That is why the guard is given the callback's own bike argument and not the
        // field.
        Bike = BikeFixture.Build(bike =>
        {
            Player = bike.Object;
            Player.Name = "Player";
            Player.Tag = Tags.Player;
            var chassis = Player.AddComponent<BoxCollider>();
            chassis.Size = new Vector3(0.4f, 0.6f, 1.3f);
            // With a height of 0.6 centred at 0.8, the body spans 0.5 to 1.1 above the pivot,
            // which leaves the pivot itself outside the box.
            chassis.Center = new Vector3(0f, 0.8f, 0f);
            Sound(Player);
            Guard = Player.AddComponent<RayCast>();
            Guard.Control = bike;
            var main = bike.bikeSetting.MainBody!;
            var rider = new SceneObject("Rider", main);
            rider.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.2f);
            var riderControl = new SceneObject("RiderControl", Player);
            var animation = riderControl.AddComponent<BikeAnimation>();
            animation.myBike = Player;
            animation.player = rider;
            animation.eventPoint = new SceneObject("EventPoint", Player);
            // Comes last in the callback, so the player leaves the fixture fully wired but
            // inactive.
            Player.SetActive(false);
        });
    }

    /// <summary>The countdown's end, without waiting for it: the ride is on.</summary>
    public void StartRide()
    {
        // Three objects each hold their own flag for a running race. Setting just one would leave
        // manager, guard and bike disagreeing.
        Run.IsGameStart = true;
        Guard.RaceStarted = true;
        Bike.activeControl = true;
    }

    /// <summary>
    /// Goes straight to the preferences and touches no loaded object. The first-play key is written
    /// as 1 along with the level and the mode.
    /// </summary>
    public static void Store(int levelNumber, int mode = 0)
    {
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, levelNumber);
        Prefs.SetInt(PrefKeys.SceneNumber, mode);
    }
}
