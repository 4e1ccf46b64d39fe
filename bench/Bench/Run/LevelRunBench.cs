/*
 * Measures one frame of a hand-built level scene, with the timed work kept apart from the
 * preparation. Setup resets the static runtime, writes the preferences, has Build assemble road,
 * manager, bike and levels between BeginBuild and EndBuild, runs one frame and then sets the flags
 * that start the run. Only afterwards does it disable components and step 600 frames, so both
 * variants start from the same scene. The benchmark method then keeps advancing that one world,
 * whose state carries over from call to call until the cleanup resets it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moto.Content.Models;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Bench.Run;

/// <summary>
/// One headless frame of a timed level being ridden: the run manager's timer and probes, the
/// player guard's ground ray every step, fifty spinning coins, on a real bike idling on the track.
/// With <see cref="RunLogic"/> off the same scene runs with those components switched off, so the
/// difference is what the level run costs a frame. Allocated bytes per frame are the timer's text.
/// </summary>
[MemoryDiagnoser]
public class LevelRunBench
{
    private const int Levels = 20;
    private const int Checkpoints = 8;
    private const int Coins = 50;

    /// <summary>
    /// BenchmarkDotNet assigns this before calling the setup, which is why Setup can branch on it;
    /// each value gets its own setup.
    /// </summary>
    [Params(true, false)]
    public bool RunLogic;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        // Coins are built only in the first level, so the stored number has to select that one for
        // them to take part in the measurement.
        Prefs.SetInt(PrefKeys.Level_Number, 1);

        Runtime.World.BeginBuild();
        var (run, guard, coins) = Build();
        Runtime.World.EndBuild();
        Runtime.Frame(1f / 60f);

        // The countdown's end.
        guard.Control.activeControl = true;
        guard.RaceStarted = true;
        run.IsGameStart = true;
        if (!RunLogic)
        {
            // Only the components go off. Their objects and the coins' trigger colliders stay in
            // the world, so physics cost remains in both variants.
            run.Enabled = false;
            guard.Enabled = false;
            foreach (var coin in coins) coin.Enabled = false;
        }
        // Settle the bike and warm every path before measuring.
        for (int i = 0; i < 600; i++) Runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    private static (gameManager run, RayCast guard, List<CoinPickup> coins) Build()
    {
        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0; it runs from z =
        // -20 to 420, beyond the last gate at 320.
        var road = new SceneObject("Road") { Layer = Layers.Ground };
        road.Transform.Position = new Vector3(0f, -0.5f, 200f);
        road.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 440f);

        var manager = new SceneObject("GameManager");
        var run = manager.AddComponent<gameManager>();
        var canvas = new SceneObject("Canvas");
        run.hud = new SceneObject("Hud", canvas);
        run.gamePlayTime = new SceneObject("Timer", run.hud).AddComponent<UiText>();
        run.CoinsCountTxt = new SceneObject("Coins", run.hud).AddComponent<UiText>();
        run.TimeUi = new SceneObject("TimeUi", run.hud);
        run.timeAlarm = new SceneObject("Alarm", run.hud);
        run.ControlHuds = [new SceneObject("Controls", canvas).AddComponent<UiCanvas>()];
        run.Dialogs = Enumerable.Range(0, 6).Select(i => new SceneObject("Dialog" + i, canvas)).ToArray();

        var bike = PlayerBike.Build(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var player = bike.Model.Root;
        // The player is inactive while the guard is added and given its Control; this class never
        // activates it again, but hands it to the manager.
        player.SetActive(false);
        var guard = player.AddComponent<RayCast>();
        guard.Control = bike.Control;
        run.Player = player;

        var levels = new SceneObject("Levels");
        var positions = new SceneObject("Positions");
        var data = new LevelsData[Levels];
        var coins = new List<CoinPickup>();
        for (int i = 0; i < Levels; i++)
        {
            var content = new SceneObject("Level" + (i + 1), levels);
            content.SetActive(false);
            new SceneObject("Start" + (i + 1), positions).Transform.Position = new Vector3(0f, 0.05f, 0f);
            var cps = new SceneObject("Checkpoints", content);
            for (int c = 0; c < Checkpoints; c++)
            {
                var cp = new SceneObject("CP" + c, cps) { Tag = Tags.CheckPoint };
                cp.Transform.Position = new Vector3(0f, 1.5f, 40f * (c + 1));
                var gate = cp.AddComponent<BoxCollider>();
                gate.IsTrigger = true;
                gate.Size = new Vector3(10f, 4f, 1f);
            }
            if (i == 0)
            {
                for (int c = 0; c < Coins; c++)
                {
                    var coin = new SceneObject("Coin" + c, content);
                    // Coins stand at z = 10, 16 and so on to 304, so a bike idling at the origin
                    // is short of the first.
                    coin.Transform.Position = new Vector3(2f, 1f, 6f * c + 10f);
                    var trigger = coin.AddComponent<SphereCollider>();
                    trigger.IsTrigger = true;
                    trigger.Radius = 0.9f;
                    coins.Add(coin.AddComponent<CoinPickup>());
                    new SceneObject("Disc", coin).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                }
            }
            var finish = new SceneObject("Finish", content);
            finish.SetActive(false);
            // Read as seconds, 1e6 lasts 60 million frames of 1/60 s, so the timer keeps running
            // throughout.
            data[i] = new LevelsData
            {
                IfLevelConsistTime = true,
                LevelsTime = 1e6f,
                CheckPointContainer = cps,
                StartPointContainer = new SceneObject("StartMarker", content),
                FinishPointContainer = finish,
            };
        }
        // Data, level objects, start positions and story texts share one order and one length:
        // index i means the same level in each.
        run.AllLevelsData = data;
        run.ModeContainer = [levels];
        run.ModePositionContainer = [positions];
        run.StoryTxt = Enumerable.Range(1, Levels).Select(i => "Objective " + i).ToArray();
        return (run, guard, coins);
    }
}
