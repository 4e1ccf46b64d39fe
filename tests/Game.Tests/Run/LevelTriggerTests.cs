/*
 * Puts the bike into trigger volumes and checks what each does to the run, the task list or the
 * coins. Riding prepares a started ride with both trigger handlers on the player, Volume places a
 * box at a shared spot, and RideInto moves the player there. A volume is recognised either by its
 * tag or by its name, and the two ways differ in whether the volume is hidden and whether the
 * first level can be completed.
 */
using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Game.Run;
using Moto.Game.Tutorial;

namespace Moto.Game.Tests.Run;

public class LevelTriggerTests : WorldTest
{
    private static readonly Vector3 VolumeSpot = new(0f, 1f, 10f);

    private static RunScene Riding(int levelNumber)
    {
        RunScene.Store(levelNumber);
        var scene = RunScene.Load();
        scene.Player.AddComponent<CheckTriggers>();
        scene.Player.AddComponent<GameController>();
        Frames(1);
        scene.StartRide();
        return scene;
    }

    /// <summary>
    /// The box is centred on VolumeSpot and is a trigger, so it reports the bike without blocking
    /// it. Name and tag are separate because tests match on one and keep the other neutral.
    /// </summary>
    private static SceneObject Volume(string name, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = VolumeSpot;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 4f, 2f);
        return o;
    }

    /// <summary>
    /// The bike is placed, not driven. The three frames give physics its steps to find the overlap
    /// and call the handlers.
    /// </summary>
    private static void RideInto(RunScene scene)
    {
        scene.Player.Transform.Position = VolumeSpot;
        Frames(3);
    }

    // Tagged volumes (on the player's trigger handler): completion needs a level after the first;
    // on the first one the volume only goes away.
    [Theory]
    [InlineData(1, "LevelComplete", GameStatus.GamePlaying, false)]
    [InlineData(2, "LevelComplete", GameStatus.LevelComplete, true)]
    [InlineData(1, "LevelFail", GameStatus.GameOver, true)]
    public void Tagged_volumes_complete_from_the_second_level_on_and_fail_on_any(int levelNumber, string tag, GameStatus after, bool stillShown)
    {
        var scene = Riding(levelNumber);
        var volume = Volume("Volume", tag);
        RideInto(scene);

        Assert.Equal(after, scene.Run.gameStatus);
        Assert.Equal(after == GameStatus.LevelComplete, scene.Run.IsCompleted);
        // The volume is hidden in the first case alone, where level 1 is not completed and the
        // game goes on; the two that end the level leave it shown.
        Assert.Equal(stillShown, volume.ActiveSelf);
    }

    // Named volumes: always hidden on entry, whether or not the level run takes the call.
    [Theory]
    [InlineData("LevelComplete", GameStatus.LevelComplete)]
    [InlineData("LevelFail", GameStatus.GameOver)]
    public void Named_volumes_go_away_and_end_the_level(string name, GameStatus after)
    {
        // Level 1 is enough here: a volume named LevelComplete ends even the first level, which a
        // tagged one does not.
        var scene = Riding(1);
        var volume = Volume(name, "Untagged");
        RideInto(scene);

        Assert.False(volume.ActiveSelf);
        Assert.Equal(after, scene.Run.gameStatus);
        // The odd capitals are part of the logged text, so the search has to keep them.
        Assert.Equal(name == "LevelComplete", Log.Contains("LevelCOmpleted"));
    }

    [Fact]
    public void A_named_fail_volume_after_the_finish_only_goes_away()
    {
        var scene = Riding(1);
        // The level is finished before the volume exists, so the fail call arrives at a completed
        // run and must not change its status.
        scene.Run.OnLevelComplete();
        var volume = Volume("LevelFail", "Untagged");
        RideInto(scene);

        Assert.False(volume.ActiveSelf);
        Assert.Equal(GameStatus.LevelComplete, scene.Run.gameStatus);
    }

    [Fact]
    public void A_task_volume_goes_away_and_moves_the_task_list_on()
    {
        var scene = Riding(1);
        var list = new SceneObject("Tasks");
        new SceneObject("Task1", list);
        new SceneObject("Task2", list).SetActive(false);
        var tasks = list.AddComponent<TaskController>();
        // The task controller gets a frame to start before the volume is met; the entry then moves
        // it on to task 2.
        Frames(1);
        var volume = Volume("TaskUpdate", "Untagged");
        RideInto(scene);

        Assert.False(volume.ActiveSelf);
        Assert.Equal(2, tasks.CurrentTaskNumber);
    }

    [Fact]
    public void A_coin_turns_its_model_and_pays_its_value_once_when_ridden_through()
    {
        var scene = Riding(1);
        var coin = new SceneObject("Coin");
        coin.Transform.Position = VolumeSpot;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var ring = new SceneObject("CoinSound").AddComponent<AudioSource>();
        ring.Clip = new AudioClip("coin", new float[4410]);
        var pickup = coin.AddComponent<CoinPickup>();
        pickup.Value = 5;
        pickup.PickSound = ring;
        var disc = new SceneObject("Disc", coin);
        Frames(30);
        // The turning is applied to the child disc; the coin object that holds the trigger keeps
        // its rotation.
        Assert.Equal(Quaternion.Identity, coin.Transform.Rotation);
        Assert.NotEqual(Quaternion.Identity, disc.Transform.LocalRotation);

        RideInto(scene);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(5, scene.Run.CoinsPicked);
        Assert.Equal("5", scene.Coins.Text);
        // Rung on a source that stays on when the coin goes.
        Assert.Equal(1, Runtime.World.Module<AudioSystem>().OneShotCount);
        // The coin is inactive by now, so a second pass finds nothing to collect and the sum stays
        // at 5.
        RideInto(scene);
        Assert.Equal(5, scene.Run.CoinsPicked);
    }
}
