using Moto.Content.Kit;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Content.Scenes;

/// <summary>
/// The showcase's sound: the bike's three engine loops revving up and down, mixed the way the bike
/// mixes them, and the gameplay music under it once it has been composed.
/// </summary>
internal static class ShowcaseSound
{
    public static void Build(SceneObject bike)
    {
        var engine = new SceneObject("Engine sound", bike);
        var revs = engine.AddComponent<EngineRevs>();
        revs.Idle = Loop(engine, Sounds.EngineIdle, 1f);
        revs.Low = Loop(engine, Sounds.EngineLow, 0.5f);
        revs.High = Loop(engine, Sounds.EngineHigh, 0f);
        revs.Music = new SceneObject("Music").AddComponent<AudioSource>();
        revs.Music.Loop = true;
        revs.Music.Volume = 0.8f;
    }

    private static AudioSource Loop(SceneObject on, AudioClip clip, float volume)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.PlayOnCreate = true;
        return source;
    }

    /// <summary>Opens the throttle for a few seconds, then lets it fall back, over and over.</summary>
    private sealed class EngineRevs : Component
    {
        private const float IdleRpm = 1000f, ShiftUpRpm = 6000f;
        public AudioSource Idle = null!, Low = null!, High = null!, Music = null!;
        private float _rpm = IdleRpm, _pitchDelay = 1f;

        protected override void OnPhysicsStep()
        {
            bool pulling = GameTime.Now % 7f is > 1.5f and < 5f;
            _rpm += ((pulling ? 7500f : IdleRpm) - _rpm) * 0.02f;
            float pitch = Mathx.Clamp(1.2f + (_rpm - IdleRpm) / (ShiftUpRpm - IdleRpm), 1f, 10f);
            Idle.Volume = Mathx.Lerp(Idle.Volume, 1.8f - pitch, 0.1f);
            bool up = pitch > _pitchDelay || pulling;
            Low.Volume = Mathx.Lerp(Low.Volume, up ? 0f : 1f, 0.2f);
            High.Volume = Mathx.Lerp(High.Volume, up ? 1f : 0f, 0.2f);
            Low.Pitch = High.Pitch = _pitchDelay = pitch;
        }

        protected override void OnFrame()
        {
            if (Music.Clip != null) return;
            if (!Kit.Music.IsReady)
            {
                Kit.Music.PrepareIfHeard();
                return;
            }
            Music.Clip = Kit.Music.Gameplay;
            Music.Play();
        }
    }
}
