using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Audio;
using Moto.Game.Foundation;
using Moto.Game.Frontend;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The first scene: the bike on a turntable under the title while the loading text types itself out,
/// then the next scene. It also makes the objects that live for the whole run.
/// </summary>
public static class SplashScreen
{
    public const string Name = SceneNames.Splash;
    /// <summary>The typing ends 0.2 + 24 × 0.1 = 2.6 s in; the last line stays a moment before the menu.</summary>
    public const float SceneTime = 3.2f;

    /// <summary>The objects that live for the whole run of the app, made with the splash. One line each.</summary>
    public static readonly Action[] PersistentObjects =
    [
        SoundSettings.Build,
        MusicObject,
        AdsObjects.Build,
    ];

    public static void Build()
    {
        new SceneObject("PersistentObjects").AddComponent<BuildPersistentObjects>();

        Showroom.Build(new Vector3(0f, 1.4f, -3.6f), new Vector3(0f, 0.45f, 0f));

        var canvas = FrontWidgets.Screen("Canvas");
        var title = Widgets.Label("Title", canvas, "MOTO STUNTS", 76f, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(900f, 100f), Color.White, bold: true);
        title.Outline = Widgets.Ink.WithAlpha(0.6f);
        var typed = Widgets.Label("Loading", canvas, "", 30f, new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(420f, 120f), Color.White, bold: true);
        typed.Shadow = new Color(0f, 0f, 0f, 0.6f);

        var splash = canvas.AddComponent<Splash>();
        splash.textComp = typed;
        splash.SceneTime = SceneTime;
        var tick = canvas.AddComponent<AudioSource>();
        tick.Clip = Sounds.TypingTick;
        tick.Volume = 0.9f;
    }

    // The music object: no tracks of its own, so it never doubles the sound manager's music; it carries the
    // main menu's play-button cue, an engine rev under the manager's chime.
    private static void MusicObject()
    {
        var o = new SceneObject("DontDestroy");
        o.AddComponent<AudioSource>();
        var music = o.AddComponent<DontDestroy>();
        var rev = new SceneObject("PlayBtnSound", o).AddComponent<AudioSource>();
        rev.Clip = Sounds.EngineLow;
        rev.Pitch = 1.6f;
        rev.Volume = 0.5f;
        music.PlayBtnSound = rev;
    }

    /// <summary>Once the first picture is on the screen, starts making the rest of the kit in the background, and
    /// <see cref="Delay"/> later, with most of it made, the persistent objects, one a frame: a player sees the splash
    /// at once, its turntable and typing keep going while they are made, and all are there long before the menu
    /// needs them. The music is composed once the sound manager that plays it exists (it asks for it): composed
    /// beside the kit and the builds, it held up both.</summary>
    private sealed class BuildPersistentObjects : Component
    {
        public const float Delay = 0.5f;
        private bool _drawn;
        private float _kitStartedAt = -1f;
        private int _built;

        protected override void OnFrame()
        {
            if (!_drawn)
            {
                _drawn = true;
                return;
            }
            if (_kitStartedAt < 0f)
            {
                _kitStartedAt = GameTime.RealTime;
                _ = Preload.Start();
                return;
            }
            // Unscaled time: in a headless run it is counted in frames, so every run builds them on the same frames.
            if (GameTime.RealTime - _kitStartedAt < Delay) return;
            // Each is a frame's worth of work on a busy machine or a first run; all of them at once stalled the splash.
            var world = Runtime.World;
            world.BeginBuild();
            try { PersistentObjects[_built++](); }
            finally { world.EndBuild(); }
            if (_built == PersistentObjects.Length) Destroy(Object);
        }
    }
}
