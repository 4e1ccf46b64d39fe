using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Engine.Audio;

/// <summary>The one ear of the game: a global volume and pause over every source that does not ignore them.</summary>
public static class AudioListener
{
    private static AudioSystem System => Runtime.World.Module<AudioSystem>();

    /// <summary>0..1.</summary>
    public static float Volume
    {
        get => System.ListenerVolume;
        set { if (float.IsFinite(value)) System.ListenerVolume = Mathx.Clamp01(value); }
    }

    /// <summary>Sources with no mixer group of their own sound through this one (a settings slider over every scene sound).</summary>
    public static AudioMixerGroup? DefaultGroup
    {
        get => System.DefaultGroup;
        set => System.DefaultGroup = value;
    }

    /// <summary>Holds every source that does not ignore the listener's pause where it is.</summary>
    public static bool Paused
    {
        get => System.ListenerPaused;
        set => System.ListenerPaused = value;
    }
}
