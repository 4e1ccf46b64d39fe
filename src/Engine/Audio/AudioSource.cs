using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Engine.Audio;

/// <summary>
/// Plays a clip. Play continues a paused source and restarts a stopped or playing one; the
/// playback position advances with real time times the pitch. Disabling or destroying the source
/// stops it; a source set to play when created also plays each time it is enabled again.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private State _state;
    private double _time;

    internal int VoiceId;
    internal int Generation;
    /// <summary>Index in the audio system's list of live sources, or −1.</summary>
    internal int SystemSlot = -1;
    /// <summary>Set by play: the first frame after starting does not advance, so the output starts at the very beginning.</summary>
    internal bool JustStarted;

    /// <summary>Changing the clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopVoice();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathx.Clamp01(value) : _volume;
    }

    /// <summary>Playback speed and pitch factor; 0 holds the sound, negative values count as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? value : _pitch;
    }

    public bool Loop { get; set; }
    /// <summary>A muted source keeps playing, unheard.</summary>
    public bool Mute { get; set; }
    /// <summary>Plays when the component is created and whenever it is enabled again.</summary>
    public bool PlayOnCreate { get; set; }
    public bool IgnoreListenerVolume { get; set; }
    public bool IgnoreListenerPause { get; set; }
    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>True from play until stop or the end of a clip that does not loop; false while paused.</summary>
    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;

    /// <summary>Playback position in seconds. Setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            if (!float.IsFinite(value)) return;
            _time = _clip == null ? 0.0 : Math.Clamp(value, 0.0, _clip.Length);
            Generation++;
        }
    }

    internal double Position => _time;
    internal float EffectivePitch => MathF.Max(0f, _pitch);

    /// <summary>Continues a paused source; restarts a playing one; starts a stopped one from the beginning
    /// (or from where <see cref="Time"/> was set). Ignored with no clip or while disabled.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        if (_state == State.Paused)
        {
            _state = State.Playing;
            return;
        }
        // A stopped source starts where it was sought to (0 unless set); a playing one restarts.
        if (_state == State.Playing) _time = 0.0;
        _state = State.Playing;
        Generation++;
        JustStarted = true;
        System.Track(this);
    }

    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state == State.Paused) _state = State.Playing;
    }

    /// <summary>Stops the clip and every one-shot, back to the beginning.</summary>
    public void Stop()
    {
        StopVoice();
        Runtime.World.ModuleIfPresent<AudioSystem>()?.StopOneShots(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source is doing, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System.AddOneShot(this, clip, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f);
    }

    /// <summary>The volume this source sounds at: its own, the listener's and its mixer group's.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Mute) return 0f;
            float v = _volume;
            if (!IgnoreListenerVolume) v *= AudioListener.Volume;
            if ((MixerGroup ?? System.DefaultGroup) is { } group) v *= group.Gain;
            return v;
        }
    }

    /// <summary>Moves the position on by <paramref name="seconds"/> of playback; false once a clip that does not loop has ended.</summary>
    internal bool Advance(double seconds)
    {
        if (_clip == null) return false;
        _time += seconds;
        double length = _clip.Length;
        if (_time < length) return true;
        if (Loop && length > 0.0)
        {
            _time %= length;
            return true;
        }
        StopVoice();
        return false;
    }

    private void StopVoice()
    {
        _time = 0.0;
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        Generation++;
    }

    private static AudioSystem System => Runtime.World.Module<AudioSystem>();

    protected internal override void OnEnabled()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
