using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Content.Models;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Preferences;
using Moto.Engine.Rendering;
using Moto.Game.Bike;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Moto.Game.Tutorial;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The level run: every level of both game modes, the player's bike, the intro and ride cameras,
/// the HUD with the on-screen driving controls, the countdown, the six dialogs and the loading screen,
/// all wired to the run manager. Which level is shown is the run manager's choice when it starts.
/// </summary>
public static partial class GamePlay
{
    public const string Name = SceneNames.GamePlay;

    /// <summary>What the screens are wired to.</summary>
    private sealed record Wiring(gameManager Run, RayCast Guard, BikeCamera Camera, SceneObject Player);

    public static void Build()
    {
        // Opened straight from the command line, no front screen has set the keyboard's ring yet.
        FrontWidgets.UseFocusRing();
        // The saved "Demo" flag picks one of the two contents when the scene starts.
        var contentSwitch = new SceneObject("StartOfTheGame").AddComponent<StartOfTheGame>();
        contentSwitch.ActualGame = RootGroup.Gather("ActualGame", BuildActualGame);
        contentSwitch.DemoGame = BuildDemo();
    }

    /// <summary>The level run itself, as the stored mode and level say.</summary>
    private static void BuildActualGame()
    {
        int mode = StoredMode();
        var hazard = LevelCatalog.Get(mode, 0).Hazard;
        var sun = Surroundings(hazard);

        var manager = new SceneObject("GameManager");
        var run = manager.AddComponent<gameManager>();
        manager.AddComponent<PauseKey>();
        RunSounds(manager, run);
        SkidmarkLayer.Build();
        var player = Player(run, hazard);
        var played = BuildLevels(run, mode);
        var (camera, intro) = Cameras(player);
        Environments(hazard, sun, played, camera.GetComponent<Camera>()!, intro.GetComponent<Camera>()!);
        var wiring = new Wiring(run, player.GetComponent<RayCast>()!, camera, player);
        if (Engine.Hosting.HostSession.Current?.AutopilotLevels > 0) AddAutopilot(wiring);
        ViewingCameras(new SceneObject("Development"), player);

        BuildHud(wiring);
        // The ride HUD with the on-screen driving controls is the main control layer the run switches.
        run.ControlHuds = [BikeHud.Build(camera).GetComponent<Engine.UI.UiCanvas>()!];
        BuildDialogs(wiring);
        RateUsPopup.Build();
        BuildLoading(run);
        // After the manager, so the countdown starts after the manager has opened the level.
        BuildCountdown(wiring, intro, mode);
    }

    // The mode whose checkpoints the level data points at; the run manager itself reports a bad stored value.
    private static int StoredMode() => Math.Clamp(Prefs.GetInt(PrefKeys.SceneNumber), 0, LevelCatalog.ModeCount - 1);

    // The level the run manager opens: the first on a first play (it reports and mends a bad stored value itself).
    private static int StoredLevel() => Prefs.GetInt(PrefKeys.FirstPlay) == 0
        ? 0
        : Math.Clamp(Prefs.GetInt(PrefKeys.Level_Number), 1, LevelCatalog.LevelsPerMode) - 1;

    private static Light Surroundings(HazardKind hazard)
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Shadows = true;
        if (hazard == HazardKind.Lava)
        {
            sun.Transform.Rotation = Rotation.Euler(28f, -60f, 0f);
            light.Color = new Color(1f, 0.72f, 0.5f);
            light.Intensity = 1.05f;
            RenderSettings.SkyTop = Pixels.Rgb(0x2b1a3a);
            RenderSettings.SkyHorizon = Pixels.Rgb(0xd8643a);
            RenderSettings.SkyBottom = Pixels.Rgb(0x3a1a12);
            RenderSettings.FogColor = Pixels.Rgb(0x8a3e2a);
            RenderSettings.AmbientSky = Pixels.Rgb(0x8a5a6a);
            RenderSettings.AmbientGround = Pixels.Rgb(0x7a3018);
            RenderSettings.FogStart = 60f;
            RenderSettings.FogEnd = 360f;
        }
        else
        {
            sun.Transform.Rotation = Rotation.Euler(48f, -35f, 0f);
            light.Color = new Color(1f, 0.96f, 0.88f);
            light.Intensity = 1.15f;
            RenderSettings.SkyTop = Pixels.Rgb(0x2f6fd0);
            RenderSettings.SkyHorizon = Pixels.Rgb(0xcfe3f2);
            RenderSettings.SkyBottom = Pixels.Rgb(0x6d8796);
            RenderSettings.FogColor = Pixels.Rgb(0xc4d9e8);
            RenderSettings.FogStart = 90f;
            RenderSettings.FogEnd = 480f;
        }
        RenderSettings.ShadowDistance = 50f;
        return light;
    }

    private static AudioSource Source(SceneObject on, string name, AudioClip? clip, float volume = 1f, bool loop = false)
    {
        var o = new SceneObject(name, on);
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.Loop = loop;
        return a;
    }

    private static void RunSounds(SceneObject manager, gameManager run)
    {
        run.RaceFinisSFX = Source(manager, "FinishSound", Sounds.LevelComplete);
        run.LastCPSFX = Source(manager, "LastCheckpointSound", Sounds.Checkpoint);
        run.RaceStartSFX =
        [
            Source(manager, "Beep3", Sounds.CountdownBeep),
            Source(manager, "Beep2", Sounds.CountdownBeep),
            Source(manager, "Beep1", Sounds.CountdownBeep),
            Source(manager, "GoSound", Sounds.CountdownGo),
        ];
        // The sound manager's click where there is one, so a button that also asks it for its cue clicks once.
        Widgets.Click = Game.Audio.SoundsManager.instance?.ButtonSound ?? Source(manager, "ClickSound", Sounds.ButtonClick, 0.8f);
        var music = Source(manager, "Music", null, 0.45f, loop: true);
        music.Object.AddComponent<MusicWhenReady>();
    }

    private static SceneObject Player(gameManager run, HazardKind hazard)
    {
        var bike = PlayerBike.Build(Vector3.Zero, Quaternion.Identity);
        Bikes.PlayerLooks.Attach(bike);
        RideRecords(run, bike);
        var root = bike.Model.Root;
        // The run manager hands the guard its checkpoints first, then shows the player.
        root.SetActive(false);
        var guard = root.AddComponent<RayCast>();
        guard.Control = bike.Control;
        root.AddComponent<CheckTriggers>();
        root.AddComponent<GameController>();
        LevelActors.DressPlayer(root);

        // Not on the bike, which sinks: the effect rises from the surface where the bike went in.
        var plunge = new SceneObject("Plunge");
        plunge.AddComponent<AtHazardEntry>().Rider = root.Transform;
        var effect = plunge.AddComponent<ParticleEffect>().Apply(hazard == HazardKind.Lava ? ParticlePreset.Fire : ParticlePreset.Splash);
        // Looping, so the splash or the flames show again at every drop, not only the first.
        effect.Looping = true;
        if (hazard == HazardKind.Water) BigSplash(effect);
        plunge.SetActive(false);
        guard.Fire = plunge;
        guard.DropIntoWater = Source(root, "SplashSound", hazard == HazardKind.Lava ? Sounds.LavaPlunge : Sounds.Splash);

        var cheer = new SceneObject("CheckpointFx", root);
        cheer.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.5f);
        var fx = cheer.AddComponent<ParticleEffect>().Apply(ParticlePreset.Sparks);
        fx.PlayOnCreate = false;
        fx.Looping = false;
        var ding = cheer.AddComponent<AudioSource>();
        ding.Clip = Sounds.Checkpoint;
        guard.Fx = fx;

        run.Player = root;
        return root;
    }

    // A column of spray tall enough to read from the ride camera, a few metres off.
    private static void BigSplash(ParticleEffect splash)
    {
        splash.SpeedMin = 4f;
        splash.SpeedMax = 9f;
        splash.SizeMin = 0.3f;
        splash.SizeMax = 0.6f;
        splash.EndSize = 2.4f;
        splash.ConeAngle = 28f;
        splash.Bursts.Clear();
        splash.Bursts.Add(new ParticleBurst(0f, 140));
    }

    // On its own object: the player is switched off behind the revive offer, and the autopilot
    // still has to see the level end.
    private static void AddAutopilot(Wiring wiring)
    {
        var pilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
        pilot.Bike = wiring.Guard.Control;
        pilot.Guard = wiring.Guard;
        pilot.Camera = wiring.Camera;
    }

    private static (BikeCamera Camera, SceneObject Intro) Cameras(SceneObject player)
    {
        var follow = RideCamera(player);
        follow.GetComponent<Camera>()!.Enabled = false; // the countdown switches to it

        var intro = new SceneObject("StartingCamera");
        var introLens = intro.AddComponent<Camera>();
        introLens.FieldOfView = 50f;
        introLens.Far = 900f;
        intro.AddComponent<IntroFlyBy>().Target = player;
        return (follow, intro);
    }

    private static BikeCamera RideCamera(SceneObject player)
    {
        var ride = new SceneObject("BikeCamera") { Tag = Camera.MainTag };
        var lens = ride.AddComponent<Camera>();
        lens.Depth = 1f;
        lens.Far = 900f;
        var follow = ride.AddComponent<BikeCamera>();
        follow.target = player;
        follow.distance = 5.2f;
        follow.height = 1.4f;
        follow.Angle = 12f;
        // Pulled in rather than seeing through the road on slopes.
        follow.lineOfSightMask = 1 << Layers.Ground;
        // A vibration shows as a short shake of the ride camera (a pad also rumbles).
        ride.AddComponent<Game.Audio.VibrationShake>();
        return follow;
    }
}
